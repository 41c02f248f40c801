/*
 * Implements the collider shape for a capsule, held in world space as two cap centres and a
 * radius. UpdateWorldShape derives these from the fields and the transform and must run first.
 * Closest point and penetration then reduce to a sphere placed at the nearest point of the
 * segment, and rays go to ShapeMath with the same three values.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>
/// A capsule: a segment with a radius. <see cref="Height"/> is the full length including both caps, along the local
/// axis <see cref="Direction"/> (0 x, 1 y, 2 z); the radius scales with the larger of the other two axes' scale.
/// </summary>
[Avez.Engine.Content.ContentType]
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public int Direction = 1;

    /// <summary>
    /// NaN equals nothing, so the first check reports a change.
    /// </summary>
    private Vector4 _usedShape = new(float.NaN);
    private Vector3 _usedCenter;
    internal Vector3 _worldA;
    internal Vector3 _worldB;
    internal float _worldRadius;

    internal override void UpdateWorldShape(Transform transform)
    {
        _usedShape = new Vector4(Radius, Height, Direction, 0f);
        _usedCenter = Center;
        var scale = ScaleMagnitude(transform.LossyScale);
        // Direction values outside 0 to 2 fall to the nearest end, so 5 acts as z.
        var axis = Math.Clamp(Direction, 0, 2);
        var (along, across) = axis switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
            1 => (scale.Y, MathF.Max(scale.X, scale.Z)),
            _ => (scale.Z, MathF.Max(scale.X, scale.Y)),
        };
        _worldRadius = MathF.Abs(Radius) * across;
        // The caps are part of the height: height 2 and radius 0.5 at scale 1 leave a half segment
        // of 0.5. At height 1 or less it becomes 0 and the capsule is a sphere, whose radius is
        // not reduced to fit the height.
        var halfSegment = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - _worldRadius);
        var localAxis = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var center = transform.TransformPoint(Center);
        var worldAxis = transform.TransformDirection(localAxis);
        _worldA = center - worldAxis * halfSegment;
        _worldB = center + worldAxis * halfSegment;
        // The box around both cap spheres also holds everything between them.
        var min = Vector3.Min(_worldA, _worldB) - new Vector3(_worldRadius);
        var max = Vector3.Max(_worldA, _worldB) + new Vector3(_worldRadius);
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// The vector must be packed just as in UpdateWorldShape, or the shape would be recomputed on
    /// each check.
    /// </summary>
    internal override bool ShapeFieldsChanged() => _usedShape != new Vector4(Radius, Height, Direction, 0f) || _usedCenter != Center;

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        ShapeMath.RayCapsule(origin, direction, maxDistance, _worldA, _worldB, _worldRadius, out distance, out normal);

    internal override Vector3 ClosestPointOnShape(Vector3 point) =>
        ShapeMath.ClosestOnSphere(point, ShapeMath.ClosestOnSegment(point, _worldA, _worldB), _worldRadius);

    internal override bool Penetrate(Vector3 center, float radius, out Vector3 normal, out float depth) =>
        ShapeMath.SphereSphere(center, radius, ShapeMath.ClosestOnSegment(center, _worldA, _worldB), _worldRadius, out normal, out depth);

    /// <summary>
    /// Needs room for three entries: both caps and the middle, which coincide when the segment has
    /// no length.
    /// </summary>
    internal override int GetProbes(Span<Vector4> probes)
    {
        probes[0] = new Vector4(_worldA, _worldRadius);
        probes[1] = new Vector4(_worldB, _worldRadius);
        probes[2] = new Vector4((_worldA + _worldB) * 0.5f, _worldRadius);
        return 3;
    }

    internal override float InnerRadius => _worldRadius;
}
