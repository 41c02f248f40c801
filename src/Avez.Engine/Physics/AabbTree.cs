using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Avez.Engine.Physics;

/// <summary>Called for each leaf a ray reaches; returns the new far limit of the ray (smaller to prune the rest).</summary>
internal interface IRayLeafVisitor
{
    float Visit(int item, float maxDistance);
}

/// <summary>Called for each leaf whose box overlaps the query box.</summary>
internal interface IBoxLeafVisitor
{
    void Visit(int item);
}

/// <summary>
/// A dynamic bounding-volume tree over fattened boxes: a leaf moves only when its object leaves its fat box, and
/// rotations keep the tree balanced, so queries stay logarithmic with thousands of colliders.
/// </summary>
internal sealed class AabbTree
{
    private const float FatMargin = 0.1f;
    private const int Null = -1;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Parent; // doubles as the next free node while on the free list
        public int Left;
        public int Right;
        public int Height;
        public int Item;

        public readonly bool IsLeaf => Left == Null;
    }

    private Node[] _nodes = new Node[64];
    private int _root = Null;
    private int _freeList = Null;
    private int _nodeCount;
    private int[] _stack = new int[64];
    private float[] _stackEntry = new float[64];
    private int[] _rebuildLeaves = [];
    private float[] _rebuildKeys = [];

    public int LeafCount { get; private set; }

    /// <summary>Leaves inserted one by one since the inner nodes were last rebuilt.</summary>
    public int InsertsSinceRebuild { get; private set; }

    /// <summary>
    /// Whether a quarter or more of the leaves came in one by one since the last rebuild (a scene load, a wave of
    /// spawns). Inserting leaf by leaf keeps the tree balanced in height but lets the inner boxes overlap a lot; a
    /// rebuild halves the boxes a ray has to test.
    /// </summary>
    public bool WantsRebuild => InsertsSinceRebuild >= 32 && InsertsSinceRebuild * 4 >= LeafCount;

    /// <summary>The height of the tree (0 for a single leaf), for balance checks.</summary>
    public int Height => _root == Null ? -1 : _nodes[_root].Height;

    public int Insert(Vector3 min, Vector3 max, int item)
    {
        var leaf = AllocateNode();
        ref var node = ref _nodes[leaf];
        node.Min = min - new Vector3(FatMargin);
        node.Max = max + new Vector3(FatMargin);
        node.Item = item;
        node.Height = 0;
        node.Left = Null;
        node.Right = Null;
        InsertLeaf(leaf);
        LeafCount++;
        InsertsSinceRebuild++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        FreeNode(proxy);
        LeafCount--;
    }

    /// <summary>Refits a leaf to a new box; returns false when the box is still inside the leaf's fat box.</summary>
    public bool Move(int proxy, Vector3 min, Vector3 max)
    {
        ref var node = ref _nodes[proxy];
        if (node.Min.X <= min.X && node.Min.Y <= min.Y && node.Min.Z <= min.Z &&
            node.Max.X >= max.X && node.Max.Y >= max.Y && node.Max.Z >= max.Z)
            return false;
        RemoveLeaf(proxy);
        ref var moved = ref _nodes[proxy];
        moved.Min = min - new Vector3(FatMargin);
        moved.Max = max + new Vector3(FatMargin);
        InsertLeaf(proxy);
        return true;
    }

    public void SetItem(int proxy, int item) => _nodes[proxy].Item = item;

    public void Clear()
    {
        InsertsSinceRebuild = 0;
        _root = Null;
        _freeList = Null;
        _nodeCount = 0;
        LeafCount = 0;
    }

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
    /// </summary>
    public void Rebuild()
    {
        InsertsSinceRebuild = 0;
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
            FreeNode(index);
        }
        _root = BuildRange(0, count, Null);
    }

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
            _rebuildKeys[i] = axis == 0 ? leaf.Min.X + leaf.Max.X : axis == 1 ? leaf.Min.Y + leaf.Max.Y : leaf.Min.Z + leaf.Max.Z;
        }
        Array.Sort(_rebuildKeys, _rebuildLeaves, start, end - start);
        var middle = (start + end) >> 1;
        var index = AllocateNode();
        var left = BuildRange(start, middle, index);
        var right = BuildRange(middle, end, index);
        ref var node = ref _nodes[index];
        node.Parent = parent;
        node.Left = left;
        node.Right = right;
        node.Item = -1;
        node.Min = Vector3.Min(_nodes[left].Min, _nodes[right].Min);
        node.Max = Vector3.Max(_nodes[left].Max, _nodes[right].Max);
        node.Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
        return index;
    }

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

    private int AllocateNode()
    {
        if (_freeList != Null)
        {
            var free = _freeList;
            _freeList = _nodes[free].Parent;
            _nodes[free].Parent = Null;
            return free;
        }
        if (_nodeCount == _nodes.Length)
            Array.Resize(ref _nodes, _nodes.Length * 2);
        var index = _nodeCount++;
        _nodes[index].Parent = Null;
        return index;
    }

    private void FreeNode(int index)
    {
        _nodes[index].Parent = _freeList;
        _nodes[index].Height = -1;
        _freeList = index;
    }

    private static float HalfArea(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Descend towards the sibling that grows the tree's surface least.
        var leafMin = _nodes[leaf].Min;
        var leafMax = _nodes[leaf].Max;
        var index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var node = ref _nodes[index];
            var area = HalfArea(node.Min, node.Max);
            var combinedArea = HalfArea(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var costLeft = ChildCost(node.Left, leafMin, leafMax, inheritance);
            var costRight = ChildCost(node.Right, leafMin, leafMax, inheritance);
            if (cost < costLeft && cost < costRight)
                break;
            index = costLeft < costRight ? node.Left : node.Right;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = AllocateNode();
        ref var parent = ref _nodes[newParent];
        parent.Parent = oldParent;
        parent.Item = -1;
        parent.Min = Vector3.Min(leafMin, _nodes[sibling].Min);
        parent.Max = Vector3.Max(leafMax, _nodes[sibling].Max);
        parent.Height = _nodes[sibling].Height + 1;
        parent.Left = sibling;
        parent.Right = leaf;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].Left == sibling)
                _nodes[oldParent].Left = newParent;
            else
                _nodes[oldParent].Right = newParent;
        }
        else
        {
            _root = newParent;
        }
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax, float inheritance)
    {
        ref var node = ref _nodes[child];
        var combined = HalfArea(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
        return node.IsLeaf ? combined + inheritance : combined - HalfArea(node.Min, node.Max) + inheritance;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        var parent = _nodes[leaf].Parent;
        var grandParent = _nodes[parent].Parent;
        var sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grandParent != Null)
        {
            if (_nodes[grandParent].Left == parent)
                _nodes[grandParent].Left = sibling;
            else
                _nodes[grandParent].Right = sibling;
            _nodes[sibling].Parent = grandParent;
            FreeNode(parent);
            Refit(grandParent);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref var node = ref _nodes[index];
            ref var left = ref _nodes[node.Left];
            ref var right = ref _nodes[node.Right];
            node.Height = 1 + Math.Max(left.Height, right.Height);
            node.Min = Vector3.Min(left.Min, right.Min);
            node.Max = Vector3.Max(left.Max, right.Max);
            index = node.Parent;
        }
    }

    /// <summary>One tree rotation at <paramref name="iA"/> if its subtrees differ in height by more than one; returns the subtree's new root.</summary>
    private int Balance(int iA)
    {
        ref var a = ref _nodes[iA];
        if (a.IsLeaf || a.Height < 2)
            return iA;
        var iB = a.Left;
        var iC = a.Right;
        ref var b = ref _nodes[iB];
        ref var c = ref _nodes[iC];
        var balance = c.Height - b.Height;

        if (balance > 1)
        {
            var iF = c.Left;
            var iG = c.Right;
            ref var f = ref _nodes[iF];
            ref var g = ref _nodes[iG];
            c.Left = iA;
            c.Parent = a.Parent;
            a.Parent = iC;
            ReplaceChild(c.Parent, iA, iC);
            if (f.Height > g.Height)
            {
                c.Right = iF;
                a.Right = iG;
                g.Parent = iA;
                SetUnion(ref a, ref b, ref g);
                SetUnion(ref c, ref a, ref f);
            }
            else
            {
                c.Right = iG;
                a.Right = iF;
                f.Parent = iA;
                SetUnion(ref a, ref b, ref f);
                SetUnion(ref c, ref a, ref g);
            }
            return iC;
        }

        if (balance < -1)
        {
            var iD = b.Left;
            var iE = b.Right;
            ref var d = ref _nodes[iD];
            ref var e = ref _nodes[iE];
            b.Left = iA;
            b.Parent = a.Parent;
            a.Parent = iB;
            ReplaceChild(b.Parent, iA, iB);
            if (d.Height > e.Height)
            {
                b.Right = iD;
                a.Left = iE;
                e.Parent = iA;
                SetUnion(ref a, ref c, ref e);
                SetUnion(ref b, ref a, ref d);
            }
            else
            {
                b.Right = iE;
                a.Left = iD;
                d.Parent = iA;
                SetUnion(ref a, ref c, ref d);
                SetUnion(ref b, ref a, ref e);
            }
            return iB;
        }
        return iA;
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        if (parent == Null)
        {
            _root = newChild;
            return;
        }
        if (_nodes[parent].Left == oldChild)
            _nodes[parent].Left = newChild;
        else
            _nodes[parent].Right = newChild;
    }

    private static void SetUnion(ref Node target, ref Node first, ref Node second)
    {
        target.Min = Vector3.Min(first.Min, second.Min);
        target.Max = Vector3.Max(first.Max, second.Max);
        target.Height = 1 + Math.Max(first.Height, second.Height);
    }
}
