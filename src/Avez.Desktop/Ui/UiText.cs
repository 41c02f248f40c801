using Avez.Engine.Localization;

namespace Avez.Desktop;

/// <summary>
/// The desktop's own texts in the language in use, from the game's localization tables (terms "desktop_…"); the
/// English text written here stands in when the tables lack the term (content that failed to load).
/// </summary>
public static class UiText
{
    public static string Get(string term, string english)
    {
        var localization = LocalizationManager.Current;
        return localization.HasTerm(term) ? localization.GetTranslation(term) : english;
    }

    public static string OnOff(bool on) => on ? Get("desktop_on", "On") : Get("desktop_off", "Off");

    /// <summary>A language's name in the language in use.</summary>
    public static string Language(string language) => language switch
    {
        "Portuguese" => Get("ui_language_portuguese", "Portuguese"),
        "Spanish" => Get("ui_language_spanish", "Spanish"),
        _ => Get("ui_language_english", "English"),
    };

    public static string Action(DesktopAction action) => action switch
    {
        DesktopAction.Back => Get("desktop_action_back", "Headset back button"),
        DesktopAction.SwipeUp => Get("desktop_action_swipe_up", "Swipe up"),
        DesktopAction.SwipeDown => Get("desktop_action_swipe_down", "Swipe down"),
        DesktopAction.SwipeLeft => Get("desktop_action_swipe_left", "Swipe left"),
        DesktopAction.SwipeRight => Get("desktop_action_swipe_right", "Swipe right"),
        DesktopAction.Recentre => Get("desktop_action_recentre", "Recentre the view"),
        DesktopAction.TakeOffHeadset => Get("desktop_action_headset", "Take the headset off / on"),
        DesktopAction.ToggleController => Get("desktop_action_controller", "Connect the hand controller"),
        DesktopAction.Pause => Get("desktop_action_pause", "Pause menu"),
        DesktopAction.Help => Get("desktop_action_help", "Controls help"),
        DesktopAction.Screenshot => Get("desktop_action_screenshot", "Screenshot"),
        _ => Get("desktop_action_repeat_notice", "Show the last notice again"),
    };
}
