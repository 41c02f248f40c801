using Avez.Engine;
using Avez.Engine.Scripting;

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
