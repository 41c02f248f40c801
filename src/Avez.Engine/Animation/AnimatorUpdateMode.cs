namespace Avez.Engine.Animation;

/// <summary>Which clock an <see cref="Animator"/> runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows with the time scale and stops at 0.</summary>
    Normal,

    /// <summary>Real frame time, whatever the time scale (a menu or a slow-motion sword trail). A paused loop still stops it.</summary>
    UnscaledTime,
}
