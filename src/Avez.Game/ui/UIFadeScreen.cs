using System.Collections;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.UI;

namespace UI;

/// <summary>A full-screen image on the UI canvas that fades to a colour and back; one fade at a time.</summary>
[ContentType]
public class UIFadeScreen : Behaviour
{
    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    [SerializeField] private Image? m_FadeScreen;
    [NonSerialized] private Coroutine? m_FadeScreenRoutine;

    public Image? Image
    {
        get => m_FadeScreen;
        set => m_FadeScreen = value;
    }

    public Color CurrentColor => m_FadeScreen?.Color ?? Color.Clear;

    public void SetColor(Color color)
    {
        if (m_FadeScreen == null)
            return;
        m_FadeScreen.Color = color;
        m_FadeScreen.Enabled = color.A > 0.01f;
    }

    public void FadeToBlack(float fadeTime) => FadeToColor(Color.Black, fadeTime, null);

    public void FadeToTransparent(float fadeTime)
    {
        var c = CurrentColor;
        FadeToColor(new Color(c.R, c.G, c.B, 0f), fadeTime, null);
    }

    /// <summary>Replaces any running fade (its callback is never called) with a fade to <paramref name="fadeColor"/>.</summary>
    public void FadeToColor(Color fadeColor, float fadeTime, Action? callback)
    {
        if (m_FadeScreenRoutine is not null)
        {
            StopCoroutine(m_FadeScreenRoutine);
            m_FadeScreenRoutine = null;
        }
        if (m_FadeScreen == null)
        {
            callback?.Invoke();
            return;
        }
        if (m_FadeScreen.Color.A < 0.01f)
            m_FadeScreen.Color = new Color(fadeColor.R, fadeColor.G, fadeColor.B, 0f);
        var now = fadeTime <= 0f || !IsActiveAndEnabled;
        // Run here, the routine cannot wait for time to pass (none may pass while paused): it ends at once.
        var routine = FadeToColorRoutine(fadeColor, now ? 0f : fadeTime, callback);
        if (now)
        {
            while (routine.MoveNext())
            {
            }
            return;
        }
        m_FadeScreenRoutine = StartCoroutine(routine);
    }

    public IEnumerator FadeToColorRoutine(Color fadeColor, float fadeTime, Action? callback)
    {
        var image = m_FadeScreen!;
        var elapsed = 0f;
        var start = image.Color;
        image.Enabled = true;
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            yield return s_endOfFrame;
            image.Color = Color.Lerp(start, fadeColor, MathF.Min(1f, elapsed / fadeTime));
        }
        image.Color = fadeColor;
        if (fadeColor.A < 0.01f)
            image.Enabled = false;
        callback?.Invoke();
        m_FadeScreenRoutine = null;
    }
}
