namespace Avez.Engine.XR;

/// <summary>The buttons of a tracked remote.</summary>
public enum XRButton
{
    /// <summary>The index-finger trigger.</summary>
    PrimaryIndexTrigger = 0,

    /// <summary>A click of the touchpad.</summary>
    PrimaryTouchpad = 1,

    /// <summary>A touch of the touchpad without a click.</summary>
    SecondaryTouchpad = 2,

    /// <summary>The back button.</summary>
    Back = 3,
}
