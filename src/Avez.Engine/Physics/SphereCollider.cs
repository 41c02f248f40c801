/*
 * Caches a world-space centre and radius in UpdateWorldShape, then answers ray, closest-point and
 * overlap queries from that cache through ShapeMath. The cache must be refreshed before a query
 * whenever the transform or the public fields change; ShapeFieldsChanged detects only the fields.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
[Avez.Engine.Content.ContentType]
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>
    /// NaN differs from every number, so ShapeFieldsChanged reports true until the first
    /// UpdateWorldShape.
    /// </summary>
    private float _usedRadius = float.NaN;
    private Vector3 _usedCenter;
    internal Vector3 _worldCenter;
    internal float _worldRadius;

    internal override void UpdateWorldShape(Transform transform)
    {
        _usedRadius = Radius;
        _usedCenter = Center;
        var scale = ScaleMagnitude(transform.LossyScale);
        _worldCenter = transform.TransformPoint(Center);
        // The largest axis keeps the shape a sphere under uneven scale: radius 0.5 with magnitudes
        // (1, 3, 2) becomes 1.5.
        _worldRadius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        _bounds = new Bounds(_worldCenter, new Vector3(_worldRadius * 2f));
    }

    internal override bool ShapeFieldsChanged() => _usedRadius != Radius || _usedCenter != Center;

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        ShapeMath.RaySphere(origin, direction, maxDistance, _worldCenter, _worldRadius, out distance, out normal);

    internal override Vector3 ClosestPointOnShape(Vector3 point) => ShapeMath.ClosestOnSphere(point, _worldCenter, _worldRadius);

    internal override bool Penetrate(Vector3 center, float radius, out Vector3 normal, out float depth) =>
        ShapeMath.SphereSphere(center, radius, _worldCenter, _worldRadius, out normal, out depth);

    /// <summary>
    /// One probe covers the whole shape, centre in xyz and radius in w; the span needs room for at
    /// least one entry.
    /// </summary>
    internal override int GetProbes(Span<Vector4> probes)
    {
        probes[0] = new Vector4(_worldCenter, _worldRadius);
        return 1;
    }

    internal override float InnerRadius => _worldRadius;
}
