/*
 * Implements the collider shape for a turned box. UpdateWorldShape caches the centre, rotation,
 * inverse rotation and half sizes in world units, and must run before the other shape methods,
 * which read only that cache. Those methods turn the input into the box's own frame, solve it
 * there against an axis-aligned box and turn the result back.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>A box of <see cref="Size"/> in local units, turned and scaled with its object.</summary>
[Avez.Engine.Content.ContentType]
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    /// <summary>
    /// NaN equals nothing, so the first ShapeFieldsChanged reports a change and the shape gets
    /// computed.
    /// </summary>
    private Vector3 _usedSize = new(float.NaN);
    private Vector3 _usedCenter;
    internal Vector3 _worldCenter;
    internal Quaternion _worldRotation = Quaternion.Identity;
    internal Quaternion _inverseRotation = Quaternion.Identity;
    internal Vector3 _worldHalf;

    internal override void UpdateWorldShape(Transform transform)
    {
        _usedSize = Size;
        _usedCenter = Center;
        _worldCenter = transform.TransformPoint(Center);
        _worldRotation = transform.Rotation;
        _inverseRotation = Quaternion.Inverse(_worldRotation);
        // The absolute value keeps the half sizes positive under a mirrored scale or a negative
        // Size, as the clamps below need.
        _worldHalf = Vector3.Abs(Size * transform.LossyScale) * 0.5f;

        // The world box around the turned box: each world axis takes the absolute projections of the half axes.
        var m = Matrix4x4.CreateFromQuaternion(_worldRotation);
        // Half sizes 2, 1, 1 turned 45 degrees about z reach 0.707 * 2 + 0.707 * 1 = 2.12 along
        // world x and y, and 1 along z.
        var extents = new Vector3(
            MathF.Abs(m.M11) * _worldHalf.X + MathF.Abs(m.M21) * _worldHalf.Y + MathF.Abs(m.M31) * _worldHalf.Z,
            MathF.Abs(m.M12) * _worldHalf.X + MathF.Abs(m.M22) * _worldHalf.Y + MathF.Abs(m.M32) * _worldHalf.Z,
            MathF.Abs(m.M13) * _worldHalf.X + MathF.Abs(m.M23) * _worldHalf.Y + MathF.Abs(m.M33) * _worldHalf.Z);
        _bounds = new Bounds { Center = _worldCenter, Extents = extents };
    }

    internal override bool ShapeFieldsChanged() => _usedSize != Size || _usedCenter != Center;

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The box's frame is only shifted and turned, never scaled, so the distance found there
        // holds in the world as well.
        var localOrigin = Vector3.Transform(origin - _worldCenter, _inverseRotation);
        var localDirection = Vector3.Transform(direction, _inverseRotation);
        if (!ShapeMath.RayBox(localOrigin, localDirection, maxDistance, _worldHalf, out distance, out var localNormal))
        {
            normal = default;
            return false;
        }
        normal = Vector3.Transform(localNormal, _worldRotation);
        return true;
    }

    /// <summary>
    /// Clamping leaves an inner point where it is and pulls an outer one to the surface.
    /// </summary>
    internal override Vector3 ClosestPointOnShape(Vector3 point)
    {
        var local = Vector3.Transform(point - _worldCenter, _inverseRotation);
        return _worldCenter + Vector3.Transform(Vector3.Clamp(local, -_worldHalf, _worldHalf), _worldRotation);
    }

    internal override bool Penetrate(Vector3 center, float radius, out Vector3 normal, out float depth)
    {
        var local = Vector3.Transform(center - _worldCenter, _inverseRotation);
        var clamped = Vector3.Clamp(local, -_worldHalf, _worldHalf);
        var outside = local - clamped;
        var distanceSquared = outside.LengthSquared();
        // A centre outside the box is pushed away from its nearest surface point. At distance 1 a
        // radius of 1.5 gives depth 0.5; a sphere that just touches does not count.
        if (distanceSquared > 0f)
        {
            normal = default;
            depth = 0f;
            if (distanceSquared >= radius * radius)
                return false;
            var distance = MathF.Sqrt(distanceSquared);
            normal = Vector3.Transform(outside / distance, _worldRotation);
            depth = radius - distance;
            return true;
        }

        // Inside: leave through the nearest face.
        var gap = _worldHalf - Vector3.Abs(local);
        Vector3 localNormal;
        float faceDistance;
        if (gap.X <= gap.Y && gap.X <= gap.Z)
        {
            localNormal = new Vector3(local.X < 0f ? -1f : 1f, 0f, 0f);
            faceDistance = gap.X;
        }
        else if (gap.Y <= gap.Z)
        {
            localNormal = new Vector3(0f, local.Y < 0f ? -1f : 1f, 0f);
            faceDistance = gap.Y;
        }
        else
        {
            localNormal = new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f);
            faceDistance = gap.Z;
        }
        normal = Vector3.Transform(localNormal, _worldRotation);
        depth = faceDistance + radius;
        return true;
    }

    /// <summary>
    /// The span needs room for nine entries: eight corners of radius 0, then the inner sphere.
    /// </summary>
    internal override int GetProbes(Span<Vector4> probes)
    {
        var count = 0;
        for (var i = 0; i < 8; i++)
        {
            // The bits of i pick the signs: 5 is binary 101, which gives +x, -y, +z.
            var corner = new Vector3(
                (i & 1) == 0 ? -_worldHalf.X : _worldHalf.X,
                (i & 2) == 0 ? -_worldHalf.Y : _worldHalf.Y,
                (i & 4) == 0 ? -_worldHalf.Z : _worldHalf.Z);
            probes[count++] = new Vector4(_worldCenter + Vector3.Transform(corner, _worldRotation), 0f);
        }
        probes[count++] = new Vector4(_worldCenter, InnerRadius);
        return count;
    }

    /// <summary>
    /// The largest sphere about the centre that fits is limited by the smallest half size.
    /// </summary>
    internal override float InnerRadius => MathF.Min(_worldHalf.X, MathF.Min(_worldHalf.Y, _worldHalf.Z));
}
