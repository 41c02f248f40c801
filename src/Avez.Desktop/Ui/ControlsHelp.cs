/*
 * Builds the two-column table of controls that the desktop overlay draws as its help panel. Keys
 * the player can bind are read from the settings passed in, while mouse and gamepad inputs are
 * fixed wording or literals, so a change to those mappings must be made here by hand.
 */
namespace Avez.Desktop;

/// <summary>The controls as the help panel lists them, with the keys the player bound, in the language in use.</summary>
public static class ControlsHelp
{
    /// <summary>
    /// Makes a new list at each call and caches nothing. The overlay calls it each time it draws
    /// the open panel, so a new key binding or language shows at the next frame. Row order is
    /// display order, and the row count sets the panel's height: 15 rows of 26 pixels plus 70 make
    /// 460.
    /// </summary>
    public static IReadOnlyList<(string Action, string Input)> Rows(DesktopSettings s)
    {
        // Uses the key's own ToString, so key names do not go through UiText as the labels do.
        string K(DesktopAction a) => s.KeyFor(a).ToString();
        // The term "desktop_help_gamepad" serves several rows, so changing its text changes them
        // together.
        string T(string term, string english) => UiText.Get(term, english);
        return
        [
            (T("desktop_help_look", "Look around (turn the headset)"), T("desktop_help_look_input", "mouse (click into the window first), or either stick")),
            (T("desktop_help_tap", "Touchpad tap / Fire1"), T("desktop_help_tap_input", "left click, gamepad A or right trigger")),
            (T("desktop_help_swipe", "Touchpad swipe"), $"{T("desktop_help_swipe_input", "left drag of 25 px or more, or")} {K(DesktopAction.SwipeUp)}/{K(DesktopAction.SwipeDown)}/{K(DesktopAction.SwipeLeft)}/{K(DesktopAction.SwipeRight)}, d-pad"),
            (T("desktop_help_back", "Headset back button (Cancel)"), $"{K(DesktopAction.Back)}, {T("desktop_help_gamepad", "gamepad")} B"),
            (UiText.Action(DesktopAction.ToggleController), $"{K(DesktopAction.ToggleController)}, {T("desktop_help_gamepad", "gamepad")} Y"),
            (T("desktop_help_point", "Point the hand controller"), T("desktop_help_point_input", "mouse, right stick (right drag turns the head)")),
            (T("desktop_help_trigger", "Controller trigger / swing"), T("desktop_help_trigger_input", "left button / flick the mouse, gamepad A or right trigger / snap the right stick")),
            (T("desktop_help_touchpad", "Controller touchpad click"), T("desktop_help_touchpad_input", "right button, gamepad X")),
            (UiText.Action(DesktopAction.Recentre), $"{K(DesktopAction.Recentre)}, {T("desktop_help_gamepad", "gamepad")} LB"),
            (UiText.Action(DesktopAction.TakeOffHeadset), $"{K(DesktopAction.TakeOffHeadset)}, {T("desktop_help_gamepad", "gamepad")} Back"),
            (UiText.Action(DesktopAction.Pause), $"{K(DesktopAction.Pause)}, {T("desktop_help_gamepad", "gamepad")} Start"),
            (UiText.Action(DesktopAction.Help), K(DesktopAction.Help)),
            (UiText.Action(DesktopAction.RepeatNotice), $"{K(DesktopAction.RepeatNotice)}, {T("desktop_help_gamepad", "gamepad")} RB"),
            (UiText.Action(DesktopAction.Screenshot), K(DesktopAction.Screenshot)),
            (T("desktop_help_fullscreen", "Fullscreen"), "F11, Alt+Enter"),
        ];
    }
}
