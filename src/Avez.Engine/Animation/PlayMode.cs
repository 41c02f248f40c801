namespace Avez.Engine.Animation;

/// <summary>Which other clips <see cref="Animation.Play(string, PlayMode)"/> and CrossFade stop or fade out.</summary>
public enum PlayMode
{
    /// <summary>Clips on the same layer as the one started.</summary>
    StopSameLayer,

    /// <summary>Every other clip.</summary>
    StopAll,
}
