namespace Avez.Engine.Audio;

/// <summary>How a 3D sound gets quieter with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then minimum distance / distance, silent beyond the maximum distance.</summary>
    Logarithmic = 0,

    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear = 1,
}
