/*
 * Fades the quad of the player's camera through the helpers in ScreenFade: Target picks the
 * colour, Run starts the fade and later completes the action. Completion sends
 * m_FadeCompleteCallback, or finishes the action if that event is none.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Fades the camera's full-screen quad.</summary>
[Serializable, ContentType]
public sealed class FadeScreenOpenGL : FsmAction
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
        // Target also writes its result into FadeToCustomColor: type 0 leaves black there, type 1
        // sets its alpha to 0, type 2 keeps it.
        var color = ScreenFade.Target((int)m_FadeType, FadeToCustomColor);
        var fade = PlayerAccess.Player(this)?.Camera?.FadeScreen;
        ScreenFade.Run(this, color, m_FadeDuration.Value, m_FadeCompleteCallback, "camera fade screen",
            fade == null ? null : fade.SetColor, fade == null ? null : fade.FadeToColor);
    }
}
