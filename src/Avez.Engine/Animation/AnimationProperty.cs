namespace Avez.Engine.Animation;

/// <summary>What one track of a clip drives on its target object.</summary>
public enum AnimationProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angles in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,

    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>The object's active flag: the object is active where the curve is above 0.5.</summary>
    Active,

    /// <summary>A channel of a colour field of a component (or, on a renderer with no field named, its material colour).</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>A float, bool or int field of a component. A bool is true where the value is above 0.5, an int is rounded; both hold each key's value until the next key.</summary>
    Float,
}
