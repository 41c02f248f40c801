namespace Avez.Engine;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,

    /// <summary>The cursor is captured at the window's centre; only its motion counts.</summary>
    Locked,

    /// <summary>The cursor stays inside the window.</summary>
    Confined,
}
