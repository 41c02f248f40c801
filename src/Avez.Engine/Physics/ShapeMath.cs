/*
 * Solves ray hits, closest points and sphere overlap in closed form, with no stored state, so a
 * result depends only on the arguments. The ray tests solve for the distance along a unit
 * direction, which is why a direction of another length gives wrong distances. They reject a start
 * inside the shape first, then take the nearest entry and derive the normal there; a miss leaves
 * distance 0 and a zero normal. RayCapsule combines a cylinder test with two RaySphereEntry calls,
 * and SphereCollider forwards its own queries to the sphere methods.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>Ray and contact tests for the primitive shapes. Rays have unit directions; a ray that starts inside finds nothing.</summary>
internal static class ShapeMath
{
    public static bool RaySphere(Vector3 origin, Vector3 direction, float maxDistance, Vector3 center, float radius,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toOrigin = origin - center;
        var c = toOrigin.LengthSquared() - radius * radius;
        // A start exactly on the surface counts as inside. Past this line c is positive, so the
        // sphere lies wholly ahead or wholly behind, and the sign of b tells which.
        if (c <= 0f)
            return false;
        var b = Vector3.Dot(toOrigin, direction);
        if (b > 0f)
            return false; // outside and pointing away
        var discriminant = b * b - c;
        if (discriminant < 0f)
            return false;
        // The smaller root is the entry point. From (0,0,-5) along +z at a unit sphere on the
        // origin, c = 24, b = -5 and the discriminant is 1, so t = 5 - 1 = 4.
        var t = -b - MathF.Sqrt(discriminant);
        if (t > maxDistance)
            return false;
        distance = MathF.Max(0f, t);
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }

    /// <summary>A ray against a box centred at the origin with half extents <paramref name="half"/>.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, Vector3 half, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Strict comparisons make a start on a face count as outside, unlike the sphere and
        // capsule tests.
        var inside = MathF.Abs(origin.X) < half.X && MathF.Abs(origin.Y) < half.Y && MathF.Abs(origin.Z) < half.Z;
        if (inside)
            return false;
        // Each axis cuts the ray to the stretch between two parallel faces. The box is hit where
        // the three stretches overlap: from the latest entry, tMin, to the earliest exit, tMax.
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            var h = half[i];
            // A ray parallel to this pair of faces never crosses them, so it misses unless it
            // starts between them. Skipping the axis also avoids dividing by almost zero.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                    return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
                return false;
        }
        // No axis was usable for a zero direction; a negative tMax puts the box behind the start.
        if (axis < 0 || tMax < 0f || tMin > maxDistance)
            return false;
        distance = MathF.Max(0f, tMin);
        var n = Vector3.Zero;
        // The face entered last is the one hit, and its normal points against the ray on that
        // axis.
        n[axis] = direction[axis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    public static bool RayCapsule(Vector3 origin, Vector3 direction, float maxDistance, Vector3 a, Vector3 b, float radius,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, a, b)) <= radius * radius)
            return false;

        var best = float.PositiveInfinity;
        var axis = b - a;
        var axisLengthSquared = axis.LengthSquared();
        if (axisLengthSquared > 1e-12f)
        {
            // The side of the cylinder, accepted only between the two cap centres.
            var fromA = origin - a;
            var axisDotDir = Vector3.Dot(axis, direction);
            var axisDotFromA = Vector3.Dot(axis, fromA);
            // The quadratic for the infinite cylinder is scaled by the squared axis length to
            // avoid a square root. qa approaches zero when the ray runs along the axis; then only
            // the caps can be hit.
            var qa = axisLengthSquared - axisDotDir * axisDotDir;
            if (qa > 1e-12f)
            {
                var qb = axisLengthSquared * Vector3.Dot(fromA, direction) - axisDotFromA * axisDotDir;
                var qc = axisLengthSquared * fromA.LengthSquared() - axisDotFromA * axisDotFromA - radius * radius * axisLengthSquared;
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(h)) / qa;
                    // y is the hit's projection on the axis, from 0 at a to axisLengthSquared at
                    // b. For a = (0,0,0), b = (0,2,0), radius 0.5 and a ray from (-3,1,0) along
                    // +x, qa = 4, qb = -12, qc = 35 and h = 4, so t = 2.5 and y = 2, inside 0 to
                    // 4.
                    var y = axisDotFromA + t * axisDotDir;
                    if (t >= 0f && y > 0f && y < axisLengthSquared)
                        best = t;
                }
            }
        }
        // Whole spheres can stand in for the half caps: the start is outside, so a sphere entry
        // within the cylinder comes later than the side hit and loses to it.
        if (RaySphereEntry(origin, direction, a, radius, out var ta) && ta < best)
            best = ta;
        if (RaySphereEntry(origin, direction, b, radius, out var tb) && tb < best)
            best = tb;
        if (best > maxDistance)
            return false;
        distance = best;
        var point = origin + direction * best;
        normal = Vector3.Normalize(point - ClosestOnSegment(point, a, b));
        return true;
    }

    /// <summary>
    /// Leaves out the inside check because RayCapsule has made it already. The clamp keeps t from
    /// being NaN when the ray misses; the return value reports the miss.
    /// </summary>
    private static bool RaySphereEntry(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float t)
    {
        var toOrigin = origin - center;
        var b = Vector3.Dot(toOrigin, direction);
        var c = toOrigin.LengthSquared() - radius * radius;
        var discriminant = b * b - c;
        t = -b - MathF.Sqrt(MathF.Max(0f, discriminant));
        return discriminant >= 0f && t >= 0f;
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment of almost no length is treated as the point a, which avoids dividing by zero.
        if (lengthSquared < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnSphere(Vector3 point, Vector3 center, float radius)
    {
        var d = point - center;
        var lengthSquared = d.LengthSquared();
        // A point inside is its own closest point. Otherwise the length exceeds the radius, so the
        // division is never by zero.
        return lengthSquared <= radius * radius ? point : center + d / MathF.Sqrt(lengthSquared) * radius;
    }

    /// <summary>A sphere (<paramref name="center"/>, <paramref name="radius"/>) against a solid sphere; the normal pushes the first out.</summary>
    public static bool SphereSphere(Vector3 center, float radius, Vector3 other, float otherRadius, out Vector3 normal, out float depth)
    {
        var d = center - other;
        var reach = radius + otherRadius;
        var distanceSquared = d.LengthSquared();
        normal = default;
        depth = 0f;
        // Spheres that only touch do not overlap. With radii 1 and 0.5 at distance 1.2, the depth
        // is 0.3.
        if (distanceSquared >= reach * reach)
            return false;
        var distance = MathF.Sqrt(distanceSquared);
        // Coincident centres give no direction, so up is chosen to keep the normal at unit length.
        normal = distance > 1e-6f ? d / distance : Vector3.UnitY;
        depth = reach - distance;
        return true;
    }
}
