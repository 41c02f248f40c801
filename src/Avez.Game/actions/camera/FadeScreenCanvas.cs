/*
 * On entry, turns the fade type into a colour with ScreenFade.Target and gives it to
 * ScreenFade.Run with the UI fade screen's two methods. Run ends the action: at once for a zero
 * duration, otherwise from the fade's completion.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Fades the user interface's fade screen.</summary>
[Serializable, ContentType]
public sealed class FadeScreenCanvas : FsmAction
{
    public enum FadeType
    {
        FadeToBlack = 0,
        FadeToTransparent = 1,
        FadeToCustomColor = 2,
    }

    public FadeType m_FadeType = FadeType.FadeToBlack;
    public FsmColor FadeToCustomColor = new();
    public FsmFloat m_FadeDuration = new();
    public FsmEvent m_FadeCompleteCallback = new();

    public override void Reset()
    {
        FadeToCustomColor = Color.Black;
        m_FadeDuration = 1f;
        m_FadeCompleteCallback = new FsmEvent();
    }

    public override void OnEnter()
    {
        // The cast ties the enum's numbers to Target's tests, so renumbering would change the
        // colours.
        var color = ScreenFade.Target((int)m_FadeType, FadeToCustomColor);
        var fade = SceneManager.Instance?.UIManager?.FadeScreen;
        // A missing screen passes null methods, which Run logs before completing at once.
        ScreenFade.Run(this, color, m_FadeDuration.Value, m_FadeCompleteCallback, "UI fade screen",
            fade == null ? null : fade.SetColor, fade == null ? null : fade.FadeToColor);
    }
}
