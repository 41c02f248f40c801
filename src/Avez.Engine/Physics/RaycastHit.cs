using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>
/// What a ray struck. The default value is the empty hit a miss leaves behind: no collider, zero point, normal and distance.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>The surface normal at <see cref="Point"/>, unit length, facing back towards the ray.</summary>
    public Vector3 Normal;

    /// <summary>From the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the collider's rigid body when it has one, else the collider's own.</summary>
    public readonly Transform? Transform
    {
        get
        {
            if (Collider is null)
                return null;
            var body = Collider.AttachedRigidbody;
            return body is not null ? body.Transform : Collider.Transform;
        }
    }

    public override readonly string ToString() =>
        Collider is null ? "RaycastHit(none)" : $"RaycastHit({Collider.Name} at {Point}, normal {Normal}, distance {Distance})";
}
