namespace Avez.Desktop;

/// <summary>Desktop actions the player can rebind in the settings file.</summary>
public enum DesktopAction
{
    /// <summary>The headset's back button (Backspace by default); the game sees it as the Escape key.</summary>
    Back,
    SwipeUp,
    SwipeDown,
    SwipeLeft,
    SwipeRight,
    Recentre,
    TakeOffHeadset,
    ToggleController,
    Pause,
    Help,
    Screenshot,

    /// <summary>Shows the last notice again, for a player who missed it.</summary>
    RepeatNotice,
}
