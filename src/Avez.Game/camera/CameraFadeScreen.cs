using System.Collections;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace Player.GameCamera;

/// <summary>
/// Fades the whole view to a colour and back: after the camera has rendered, one full-screen quad in a translucent
/// colour is drawn over it. Also runs colour fades of other renderers' materials, so those outlive their owners
/// being hidden.
/// </summary>
[ContentType]
public class CameraFadeScreen : Behaviour
{
    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    private Material m_FadeScreen = new("FadeScreen", "UnlitTransparent") { Color = new Color(0f, 0f, 0f, 0f), RenderQueue = 5000 };
    private Coroutine? m_FadeScreenRoutine;
    private bool m_IsFading;

    /// <summary>The quad's colour.</summary>
    public Color CurrentColor => m_FadeScreen.Color;

    /// <summary>Whether the quad is drawn.</summary>
    public bool IsFading => m_IsFading;

    protected override void Awake() => m_FadeScreen = new Material("FadeScreen", "UnlitTransparent") { Color = new Color(0f, 0f, 0f, 0f), RenderQueue = 5000 };

    /// <summary>Sets the quad colour at once; a running fade keeps running and overwrites it on its next step.</summary>
    public void SetColor(Color color)
    {
        m_FadeScreen.Color = color;
        m_IsFading = color.A > 0.01f;
    }

    public void FadeToBlack(float fadeTime) => FadeToColor(Color.Black, fadeTime, null);

    /// <summary>Keeps the hue and fades the alpha to 0.</summary>
    public void FadeToTransparent(float fadeTime)
    {
        var c = m_FadeScreen.Color;
        FadeToColor(new Color(c.R, c.G, c.B, 0f), fadeTime, null);
    }

    /// <summary>Replaces any running quad fade (whose callback is then never called) with a fade to <paramref name="fadeColor"/>.</summary>
    public void FadeToColor(Color fadeColor, float fadeTime, Action? fadeCompleteCallback)
    {
        if (m_FadeScreenRoutine is not null)
            StopCoroutine(m_FadeScreenRoutine);
        if (m_FadeScreen.Color.A < 0.01f)
            m_FadeScreen.Color = new Color(fadeColor.R, fadeColor.G, fadeColor.B, 0f);
        var now = fadeTime <= 0f || !IsActiveAndEnabled;
        // A zero-length fade completes inside this call, even on an inactive object (and while paused).
        var routine = FadeToColorRoutine(fadeColor, now ? 0f : fadeTime, fadeCompleteCallback);
        if (now)
        {
            m_FadeScreenRoutine = null;
            if (fadeTime > 0f)
                Log.Warning("The camera fade screen is inactive; its fade completes at once.", this);
            RunToEnd(routine);
            return;
        }
        m_FadeScreenRoutine = StartCoroutine(routine);
    }

    public IEnumerator FadeToColorRoutine(Color fadeColor, float fadeTime, Action? fadeCompleteCallback)
    {
        var elapsed = 0f;
        var start = m_FadeScreen.Color;
        m_IsFading = true;
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            yield return s_endOfFrame;
            m_FadeScreen.Color = Color.Lerp(start, fadeColor, Math.Clamp(elapsed / fadeTime, 0f, 1f));
        }
        m_FadeScreen.Color = fadeColor;
        if (m_FadeScreen.Color.A < 0.01f)
            m_IsFading = false;
        fadeCompleteCallback?.Invoke();
    }

    /// <summary>Fades <paramref name="renderer"/>'s material colour; such fades are never stopped.</summary>
    public void FadeCustomMaterialToColor(Renderer renderer, Color fadeColor, float fadeTime, Action? fadeCompleteCallback)
    {
        var now = fadeTime <= 0f || !IsActiveAndEnabled;
        var routine = FadeCustomMaterialToColorRoutine(renderer, fadeColor, now ? 0f : fadeTime, fadeCompleteCallback);
        if (now)
            RunToEnd(routine);
        else
            StartCoroutine(routine);
    }

    public IEnumerator FadeCustomMaterialToColorRoutine(Renderer renderer, Color fadeColor, float fadeTime, Action? fadeCompleteCallback)
    {
        var elapsed = 0f;
        var material = renderer.MaterialInstance;
        var start = material.Color;
        renderer.Enabled = true;
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            yield return s_endOfFrame;
            if (renderer == null)
                yield break;
            material.Color = Color.Lerp(start, fadeColor, Math.Clamp(elapsed / fadeTime, 0f, 1f));
        }
        material.Color = fadeColor;
        if (fadeColor.A < 0.01f)
            renderer.Enabled = false;
        fadeCompleteCallback?.Invoke();
    }

    protected override void OnPostRender()
    {
        if (m_IsFading)
            ScreenOverlays.DrawFullScreen(m_FadeScreen.Color);
    }

    // Runs a routine that never waits (a zero-length fade) to its end, now.
    private static void RunToEnd(IEnumerator routine)
    {
        var steps = 0;
        while (routine.MoveNext() && ++steps < 10_000)
        {
        }
    }
}
