namespace Avez.Engine.Tweening;

/// <summary>How a path tween turns its object when it looks ahead along the path.</summary>
public enum PathMode
{
    /// <summary>Faces the full 3D direction of travel, climbing and diving with the path.</summary>
    Full3D,

    /// <summary>Faces the direction of travel projected on the ground; stays upright.</summary>
    TopDown,
}
