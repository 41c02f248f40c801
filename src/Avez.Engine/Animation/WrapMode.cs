namespace Avez.Engine.Animation;

/// <summary>What a clip does when its time runs past its length (or below zero when played backwards).</summary>
public enum WrapMode
{
    /// <summary>Plays once; the clip player stops it at the end. An animator state holds the last frame.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Holds the last frame and keeps playing (time keeps running).</summary>
    ClampForever,

    /// <summary>Plays to the end, then backwards to the beginning, and so on.</summary>
    PingPong,
}
