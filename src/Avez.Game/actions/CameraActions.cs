using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Plays the camera's glitch effect with its sound.</summary>
[Serializable, ContentType]
public sealed class GlitchCamera : FsmAction
{
    public override void OnEnter()
    {
        if (PlayerAccess.Player(this)?.Camera is { } camera)
            camera.ShowGlitch();
        else if (SceneManager.Instance?.Player != null)
            Debug.LogError("GlitchCamera: the player has no camera controller.");
        Finish();
    }
}

/// <summary>Shakes the camera rig, on scaled time.</summary>
[Serializable, ContentType]
public sealed class CameraShake : FsmAction
{
    public FsmFloat m_Duration = new();
    public FsmFloat m_Strength = new();
    public FsmInt m_Vibrato = new();

    public override void Reset()
    {
        m_Duration = 0.5f;
        m_Strength = 0.01f;
        m_Vibrato = 10;
    }

    public override void OnEnter()
    {
        PlayerAccess.Player(this)?.Shake(m_Duration.Value, m_Strength.Value, m_Vibrato.Value);
        Finish();
    }
}

/// <summary>What the two fade actions share: the colour written back for the fade type, and the completion.</summary>
internal static class ScreenFade
{
    /// <summary>The fade's colour: black, the variable's hue made clear, or the variable as it is; written back.</summary>
    public static Color Target(int fadeType, FsmColor variable)
    {
        var c = variable.Value;
        if (fadeType == 1)
            variable.Value = new Color(c.R, c.G, c.B, 0f);
        else if (fadeType == 0)
            variable.Value = Color.Black;
        return variable.Value;
    }

    /// <summary>
    /// Runs a fade on entry: at once for a zero duration, else through the screen's own fade with a completion that
    /// sends the event (or finishes). Without a screen the fade completes at once, with an error naming the action.
    /// </summary>
    public static void Run(FsmAction action, Color color, float duration, FsmEvent completeEvent, string screen,
        Action<Color>? setColor, Action<Color, float, Action>? fadeToColor)
    {
        if (setColor is null || fadeToColor is null)
        {
            Debug.LogError($"{action.GetType().Name}: there is no {screen}; the fade completes at once.");
            Complete(action, completeEvent);
            return;
        }
        if (duration != 0f)
        {
            fadeToColor(color, duration, () => Complete(action, completeEvent));
            return;
        }
        setColor(color);
        Complete(action, completeEvent);
    }

    public static void Complete(FsmAction action, FsmEvent completeEvent)
    {
        // A fade that ends after its state was left must not move the machine.
        if (!action.IsActive)
            return;
        if (completeEvent is { IsNone: false })
            action.SendEvent(completeEvent);
        else
            action.Finish();
    }
}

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
        var color = ScreenFade.Target((int)m_FadeType, FadeToCustomColor);
        var fade = PlayerAccess.Player(this)?.Camera?.FadeScreen;
        ScreenFade.Run(this, color, m_FadeDuration.Value, m_FadeCompleteCallback, "camera fade screen",
            fade == null ? null : fade.SetColor, fade == null ? null : fade.FadeToColor);
    }
}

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
        var color = ScreenFade.Target((int)m_FadeType, FadeToCustomColor);
        var fade = SceneManager.Instance?.UIManager?.FadeScreen;
        ScreenFade.Run(this, color, m_FadeDuration.Value, m_FadeCompleteCallback, "UI fade screen",
            fade == null ? null : fade.SetColor, fade == null ? null : fade.FadeToColor);
    }
}
