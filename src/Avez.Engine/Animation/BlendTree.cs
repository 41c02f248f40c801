using System.Numerics;

namespace Avez.Engine.Animation;

/// <summary>
/// What an <see cref="AnimatorState"/> plays instead of a single clip: several clips blended by weights taken from
/// float parameters each frame. The clips play in step: they share the state's normalised time, and the state
/// lasts the weighted mean of their lengths, so a walk and a run keep their feet together as they blend. Clip
/// events come from the heaviest clip only. In a controller file:
/// <code>
/// { "Name": "Locomotion", "BlendTree": { "Type": "FreeformDirectional2D", "Parameter": "velx", "ParameterY": "vely",
///   "Children": [ { "Clip": "Idle", "Position": [0, 0] }, { "Clip": "WalkForward", "Position": [0, 1] },
///                 { "Clip": "StrafeRight", "Position": [1, 0] } ] } }
/// </code>
/// A parameter value outside the thresholds of a 1D tree is held at the nearest end.
/// </summary>
[Serializable]
public sealed class BlendTree
{
    public BlendTreeType Type;

    /// <summary>The float parameter read for the threshold (1D) or the x of the point (2D).</summary>
    public string Parameter = "";

    /// <summary>The float parameter read for the y of the point (2D only).</summary>
    public string ParameterY = "";

    public List<BlendTreeChild> Children = new();

    public BlendTree() { }

    public static BlendTree Simple1D(string parameter) =>
        new() { Type = BlendTreeType.Simple1D, Parameter = parameter ?? throw new ArgumentNullException(nameof(parameter)) };

    public static BlendTree FreeformDirectional2D(string parameterX, string parameterY) => new()
    {
        Type = BlendTreeType.FreeformDirectional2D,
        Parameter = parameterX ?? throw new ArgumentNullException(nameof(parameterX)),
        ParameterY = parameterY ?? throw new ArgumentNullException(nameof(parameterY)),
    };

    /// <summary>Adds a clip of a 1D tree at <paramref name="threshold"/>.</summary>
    public BlendTree Add(AnimationClip clip, float threshold)
    {
        Children.Add(new BlendTreeChild(clip, threshold, default));
        return this;
    }

    /// <summary>Adds a clip of a 2D tree at the point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public BlendTree Add(AnimationClip clip, float x, float y)
    {
        Children.Add(new BlendTreeChild(clip, 0f, new Vector2(x, y)));
        return this;
    }

    public override string ToString() => $"{Type} on {Parameter}{(Type == BlendTreeType.FreeformDirectional2D ? ", " + ParameterY : "")} ({Children.Count} clips)";
}
