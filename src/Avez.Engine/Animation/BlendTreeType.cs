namespace Avez.Engine.Animation;

/// <summary>How a <see cref="BlendTree"/> turns its parameters into clip weights.</summary>
public enum BlendTreeType
{
    /// <summary>One float parameter; each clip sits at a threshold and the two either side of the value share it linearly.</summary>
    Simple1D,

    /// <summary>
    /// Two float parameters; each clip sits at a point of the plane (a direction and a speed, with at most one at the
    /// centre) and the weights follow the point's angle and distance from the centre.
    /// </summary>
    FreeformDirectional2D,
}
