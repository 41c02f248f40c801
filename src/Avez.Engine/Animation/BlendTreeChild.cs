using System.Numerics;

namespace Avez.Engine.Animation;

/// <summary>One clip of a <see cref="BlendTree"/> and where it sits: a threshold (1D) or a point (2D).</summary>
[Serializable]
public sealed class BlendTreeChild
{
    public AnimationClip? Clip;

    /// <summary>The parameter value at which this clip plays alone, in a 1D tree.</summary>
    public float Threshold;

    /// <summary>The parameter values (x, y) at which this clip plays alone, in a 2D tree.</summary>
    public Vector2 Position;

    public BlendTreeChild() { }

    public BlendTreeChild(AnimationClip clip, float threshold, Vector2 position)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Threshold = threshold;
        Position = position;
    }

    public override string ToString() => $"{Clip?.Name} at {Threshold} / {Position}";
}
