namespace Avez.Desktop;

/// <summary>The controls as the help panel lists them, with the keys the player bound.</summary>
public static class ControlsHelp
{
    public static IReadOnlyList<(string Action, string Input)> Rows(DesktopSettings s)
    {
        string K(DesktopAction a) => s.KeyFor(a).ToString();
        return
        [
            ("Look around (turn the headset)", "mouse (click into the window first), or either stick"),
            ("Touchpad tap / Fire1", "left click, gamepad A or right trigger"),
            ("Touchpad swipe", $"left drag of 25 px or more, {K(DesktopAction.SwipeUp)}/{K(DesktopAction.SwipeDown)}/{K(DesktopAction.SwipeLeft)}/{K(DesktopAction.SwipeRight)}, d-pad"),
            ("Back button (Cancel)", $"{K(DesktopAction.Back)}, gamepad B"),
            ("Connect / disconnect the hand controller", $"{K(DesktopAction.ToggleController)}, gamepad Y"),
            ("Point the hand controller", "mouse, right stick (right drag turns the head)"),
            ("Controller trigger / swing", "left button / flick the mouse, gamepad A or right trigger"),
            ("Controller touchpad click", "right button, gamepad X"),
            ("Recentre the view", $"{K(DesktopAction.Recentre)}, left bumper"),
            ("Take the headset off / put it on", $"{K(DesktopAction.TakeOffHeadset)}, gamepad Back"),
            ("Pause menu", $"{K(DesktopAction.Pause)}, gamepad Start"),
            ("This help", K(DesktopAction.Help)),
            ("Screenshot", K(DesktopAction.Screenshot)),
            ("Show the last notice again", K(DesktopAction.RepeatNotice)),
        ];
    }
}
