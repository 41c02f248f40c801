/*
 * Replaces the tree's inner nodes with an evenly split set while the leaves stay in their slots.
 * Rebuild walks down from the root, collects the leaf indices in _rebuildLeaves and puts the inner
 * nodes on the free list. BuildRange then sorts and halves that array recursively, takes nodes
 * back from the free list and fills in boxes and heights on the way up. The walk borrows _stack,
 * which the queries use too.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

// AabbTree: rebuilding the inner nodes over the current leaves.
internal sealed partial class AabbTree
{
    /// </summary>
    public void Rebuild()
    {
        InsertsSinceRebuild = 0;
        // With two leaves or fewer only one tree shape exists, so there is nothing to improve.
        if (LeafCount < 3)
            return;
        if (_rebuildLeaves.Length < LeafCount)
        {
            _rebuildLeaves = new int[LeafCount];
            _rebuildKeys = new float[LeafCount];
        }
        // Gather the leaves and free every inner node.
        var count = 0;
        var stack = _stack;
        var top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            var index = stack[--top];
            ref var node = ref _nodes[index];
            if (node.IsLeaf)
            {
                _rebuildLeaves[count++] = index;
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _stack, stack.Length * 2);
                stack = _stack;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
            // n leaves release n - 1 inner nodes, exactly as many as BuildRange takes back, so
            // _nodes does not have to grow.
            FreeNode(index);
        }
        _root = BuildRange(0, count, Null);
    }

    /// <summary>
    /// Needs a non-empty range; links the subtree's root to the given parent and returns its index.
    /// </summary>
    private int BuildRange(int start, int end, int parent)
    {
        var leaves = _rebuildLeaves;
        if (end - start == 1)
        {
            _nodes[leaves[start]].Parent = parent;
            return leaves[start];
        }
        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        for (var i = start; i < end; i++)
        {
            ref var leaf = ref _nodes[leaves[i]];
            var centre = (leaf.Min + leaf.Max) * 0.5f;
            low = Vector3.Min(low, centre);
            high = Vector3.Max(high, centre);
        }
        var spread = high - low;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (var i = start; i < end; i++)
        {
            ref var leaf = ref _nodes[leaves[i]];
            // Min plus max is twice the centre, which sorts the same way without the halving.
            _rebuildKeys[i] = axis == 0 ? leaf.Min.X + leaf.Max.X : axis == 1 ? leaf.Min.Y + leaf.Max.Y : leaf.Min.Z + leaf.Max.Z;
        }
        Array.Sort(_rebuildKeys, _rebuildLeaves, start, end - start);
        // A range of 0 to 5 splits at 2 into two and three leaves; neither half is empty, so the
        // recursion ends.
        var middle = (start + end) >> 1;
        var index = AllocateNode();
        var left = BuildRange(start, middle, index);
        var right = BuildRange(middle, end, index);
        ref var node = ref _nodes[index];
        node.Parent = parent;
        node.Left = left;
        node.Right = right;
        node.Item = -1;
        // Both children are complete by now, so their boxes and heights can be merged.
        node.Min = Vector3.Min(_nodes[left].Min, _nodes[right].Min);
        node.Max = Vector3.Max(_nodes[left].Max, _nodes[right].Max);
        node.Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
        return index;
    }
}
