using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Avez.Engine.Physics;

// AabbTree: ray and box queries.
internal sealed partial class AabbTree
{
    /// <summary>Visits the leaves a ray reaches within <paramref name="maxDistance"/>, nearest boxes first where cheap.</summary>
    public void QueryRay<T>(Vector3 origin, Vector3 direction, float maxDistance, ref T visitor) where T : struct, IRayLeafVisitor
    {
        if (_root == Null)
            return;
        // An axis the ray runs along exactly gets a tiny slope instead, so the slab test never meets 0 * infinity.
        var inverse = new Vector3(1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));
        if (!RayEntersBox(origin, inverse, _nodes[_root].Min, _nodes[_root].Max, maxDistance, out var rootEntry))
            return;
        if (_stackEntry.Length != _stack.Length)
            Array.Resize(ref _stackEntry, _stack.Length);
        var stack = _stack;
        var entries = _stackEntry;
        var count = 0;
        stack[count] = _root;
        entries[count++] = rootEntry;
        while (count > 0)
        {
            count--;
            // Each node is tested once, by its parent; by the time it comes off the stack a nearer hit may rule it out.
            if (entries[count] > maxDistance)
                continue;
            ref var node = ref _nodes[stack[count]];
            if (node.IsLeaf)
            {
                maxDistance = visitor.Visit(node.Item, maxDistance);
                continue;
            }
            if (count + 2 > stack.Length)
            {
                Array.Resize(ref _stack, stack.Length * 2);
                Array.Resize(ref _stackEntry, _stack.Length);
                stack = _stack;
                entries = _stackEntry;
            }
            var left = node.Left;
            var right = node.Right;
            var hitLeft = RayEntersBox(origin, inverse, _nodes[left].Min, _nodes[left].Max, maxDistance, out var tLeft);
            var hitRight = RayEntersBox(origin, inverse, _nodes[right].Min, _nodes[right].Max, maxDistance, out var tRight);
            // Push the farther child first so the nearer one is searched first and can shorten the ray.
            if (hitLeft && hitRight)
            {
                if (tLeft <= tRight)
                {
                    stack[count] = right;
                    entries[count++] = tRight;
                    stack[count] = left;
                    entries[count++] = tLeft;
                }
                else
                {
                    stack[count] = left;
                    entries[count++] = tLeft;
                    stack[count] = right;
                    entries[count++] = tRight;
                }
            }
            else if (hitLeft)
            {
                stack[count] = left;
                entries[count++] = tLeft;
            }
            else if (hitRight)
            {
                stack[count] = right;
                entries[count++] = tRight;
            }
        }
    }

    private static float NonZero(float d) => MathF.Abs(d) >= 1e-12f ? d : (d < 0f ? -1e-12f : 1e-12f);

    /// <summary>
    /// Slab test on all three axes at once; <paramref name="entry"/> is where the ray enters the box (0 when it starts
    /// inside). The fourth lane carries the ray's own limits, 0 and <paramref name="maxDistance"/>. The native min and
    /// max skip the NaN care of MathF.Min/Max, which cost a third of the test; no lane that counts can be NaN, as
    /// <see cref="NonZero"/> keeps the inverse direction finite.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RayEntersBox(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float maxDistance, out float entry)
    {
        var o = origin.AsVector128Unsafe();
        var inv = inverse.AsVector128Unsafe();
        var t1 = (min.AsVector128Unsafe() - o) * inv;
        var t2 = (max.AsVector128Unsafe() - o) * inv;
        var near = Vector128.MinNative(t1, t2).WithElement(3, 0f);
        var far = Vector128.MaxNative(t1, t2).WithElement(3, maxDistance);
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        entry = near.ToScalar();
        return entry <= far.ToScalar();
    }

    /// <summary>
    /// Rebuilds the inner nodes top down over the current leaves, halving each set at the median of the leaf centres
    /// along its widest axis. Leaves keep their indices, so the proxies held by colliders stay valid.

    public void QueryBox<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IBoxLeafVisitor
    {
        if (_root == Null)
            return;
        var stack = _stack;
        var count = 0;
        stack[count++] = _root;
        while (count > 0)
        {
            var index = stack[--count];
            ref var node = ref _nodes[index];
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y ||
                node.Min.Z > max.Z || node.Max.Z < min.Z)
                continue;
            if (node.IsLeaf)
            {
                visitor.Visit(node.Item);
                continue;
            }
            if (count + 2 > stack.Length)
            {
                Array.Resize(ref _stack, stack.Length * 2);
                stack = _stack;
            }
            stack[count++] = node.Left;
            stack[count++] = node.Right;
        }
    }
}
