/*
 * Keeps boxes in a binary tree stored in one array, where nodes refer to each other by index and a
 * leaf's index is the proxy its owner holds. Insert and Move place a leaf through InsertLeaf,
 * which picks a sibling by surface cost and adds a parent above the pair; RemoveLeaf undoes that.
 * Both then go through Refit, which climbs to the root, rotating with Balance and recomputing
 * boxes and heights. Slots are recycled through a free list, and an allocation may replace the
 * array, so a ref into _nodes must not be used across AllocateNode.
 */
using System.Numerics;

namespace Avez.Engine.Physics;

/// <summary>
/// A dynamic bounding-volume tree over fattened boxes: a leaf moves only when its object leaves its fat box, and
/// rotations keep the tree balanced, so queries stay logarithmic with thousands of colliders.
/// </summary>
internal sealed partial class AabbTree
{
    /// <summary>
    /// Added on each side of a leaf's box, in world units.
    /// </summary>
    private const float FatMargin = 0.1f;
    private const int Null = -1;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Parent; // doubles as the next free node while on the free list
        public int Left;
        public int Right;
        /// <summary>
        /// 0 for a leaf, one more than the taller child for an inner node, -1 for a slot on the
        /// free list.
        /// </summary>
        public int Height;
        /// <summary>
        /// The caller's number for a leaf; -1 on inner nodes.
        /// </summary>
        public int Item;

        /// <summary>
        /// Left alone decides, and AllocateNode does not reset it, so whoever allocates a node must
        /// set its children.
        /// </summary>
        public readonly bool IsLeaf => Left == Null;
    }

    private Node[] _nodes = new Node[64];
    private int _root = Null;
    private int _freeList = Null;
    /// <summary>
    /// Slots handed out so far, including those now on the free list; slots from here up are
    /// untouched since the last Clear.
    /// </summary>
    private int _nodeCount;
    /// <summary>
    /// Shared by the queries and Rebuild, so only one such walk may be under way at a time.
    /// </summary>
    private int[] _stack = new int[64];
    private float[] _stackEntry = new float[64];
    /// <summary>
    /// Grown together with _rebuildKeys and kept between rebuilds; only the first LeafCount entries
    /// mean anything.
    /// </summary>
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

    /// <summary>
    /// Returns the proxy, which names this leaf until Remove or Clear.
    /// </summary>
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

    /// <summary>
    /// The proxy must be a live leaf. RemoveLeaf comes first because it reads the Parent link that
    /// FreeNode overwrites; afterwards the index may be reused for another leaf or an inner node.
    /// </summary>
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
        // A box from 0 to 1 is stored as -0.1 to 1.1. Moved to 0.05 to 1.05 it still fits and
        // nothing changes; moved to 0.2 to 1.2 it sticks out and is stored anew as 0.1 to 1.3.
        if (node.Min.X <= min.X && node.Min.Y <= min.Y && node.Min.Z <= min.Z &&
            node.Max.X >= max.X && node.Max.Y >= max.Y && node.Max.Z >= max.Z)
            return false;
        // Takes the leaf out without freeing its slot, so the proxy survives. The parent freed
        // here is the node InsertLeaf allocates next.
        RemoveLeaf(proxy);
        ref var moved = ref _nodes[proxy];
        moved.Min = min - new Vector3(FatMargin);
        moved.Max = max + new Vector3(FatMargin);
        InsertLeaf(proxy);
        return true;
    }

    public void SetItem(int proxy, int item) => _nodes[proxy].Item = item;

    /// <summary>
    /// Voids the proxies given out so far; the arrays keep their size for reuse.
    /// </summary>
    public void Clear()
    {
        InsertsSinceRebuild = 0;
        _root = Null;
        _freeList = Null;
        _nodeCount = 0;
        LeafCount = 0;
    }

    /// <summary>
    /// Reuses the most recently freed slot before taking a new one. Only Parent is reset; the other
    /// fields may hold old values that the caller must overwrite.
    /// </summary>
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

    /// <summary>
    /// Half the surface of a box: 1 by 2 by 3 gives 2 + 6 + 3 = 11. The missing factor of two does
    /// not matter, as these values are only compared with each other.
    /// </summary>
    private static float HalfArea(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>
    /// The leaf needs its box, height and empty child links set beforehand; its old Parent is
    /// overwritten.
    /// </summary>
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
            // Stopping here costs twice the combined area, and going deeper passes on twice this
            // node's growth. With area 10 and combined area 12, cost is 24 and inheritance 4; a
            // leaf child whose combined area is 15 then costs 19, so the descent goes on.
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
        // This may replace _nodes, so the ref below is taken only afterwards.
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

    /// <summary>
    /// Pairing with a leaf adds a whole new box, while an inner child only grows. With combined
    /// area 9, own area 6 and inheritance 4, a leaf costs 13 and an inner node 9 - 6 + 4 = 7.
    /// </summary>
    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax, float inheritance)
    {
        ref var node = ref _nodes[child];
        var combined = HalfArea(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
        return node.IsLeaf ? combined + inheritance : combined - HalfArea(node.Min, node.Max) + inheritance;
    }

    /// <summary>
    /// Puts the sibling in the parent's place and frees the parent. The leaf's slot is left to the
    /// caller, which frees it or inserts it again.
    /// </summary>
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
            // The sibling's subtree is unchanged and nothing lies above it, so no refit is needed.
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
    }

    /// <summary>
    /// Climbs from an inner node to the root. Children must be right before their parent, as each
    /// step reads only the two nodes below.
    /// </summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            // A rotation may lift another node into this place, so the climb goes on from the
            // returned index.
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
        // Positive when the right side is taller, negative when the left is.
        var balance = c.Height - b.Height;

        if (balance > 1)
        {
            var iF = c.Left;
            var iG = c.Right;
            ref var f = ref _nodes[iF];
            ref var g = ref _nodes[iG];
            // C takes A's place and A becomes its left child. C keeps its taller child and hands
            // the shorter one to A. With heights B 0, C 2, F 1 and G 0, A drops to 1 and C ends at
            // 2, where the subtree stood at 3.
            c.Left = iA;
            // A's old parent must be copied before the next line overwrites it.
            c.Parent = a.Parent;
            a.Parent = iC;
            ReplaceChild(c.Parent, iA, iC);
            if (f.Height > g.Height)
            {
                c.Right = iF;
                a.Right = iG;
                g.Parent = iA;
                // A comes first, because C's new box and height include A's.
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
            // The mirror case: B rises, and A's left link, which held B, takes B's shorter child.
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

    /// <summary>
    /// Redirects the downward link only; the caller sets newChild's Parent. oldChild must be a
    /// child of the given parent, since anything that is not the left child is taken for the right
    /// one.
    /// </summary>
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
