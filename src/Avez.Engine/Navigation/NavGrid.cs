using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Physics;

namespace Avez.Engine.Navigation;

/// <summary>
/// The walkable area of a scene: a flat, axis-aligned grid of square cells on the plane y = <see cref="Origin"/>.Y,
/// with cell (0, 0) starting at <see cref="Origin"/> and x and z growing with the cell indices. A cell is blocked when
/// it lies in one of the <see cref="Blocked"/> rectangles or when a static collider (a solid collider with no rigid
/// body) on one of the <see cref="ObstacleLayers"/> reaches inside the cell between <see cref="StepHeight"/> and
/// <see cref="ClearHeight"/> above the plane. Everything outside the grid counts as blocked.
/// <para>
/// The cells are worked out the first time the grid is used and again whenever its size fields change; call
/// <see cref="Rebuild"/> after moving obstacles. Paths are A* over the eight neighbours of a cell, never cutting past the
/// corner of a blocked cell, then straightened where the way between two path points is clear. Searching allocates
/// nothing once the grid has been built.
/// </para>
/// </summary>
[ContentType]
public sealed class NavGrid : Behaviour, IContentValidated
{
    private const float Diagonal = 1.41421356f;

    /// <summary>How far from a blocked or off-grid start or destination the search looks for a walkable cell, in cells.</summary>
    public const int SnapCells = 3;

    /// <summary>The world-space corner of cell (0, 0); its height is the height of the walkable plane.</summary>
    public Vector3 Origin;

    public float CellSize = 1f;

    /// <summary>Cells along x.</summary>
    public int Width = 16;

    /// <summary>Cells along z.</summary>
    public int Depth = 16;

    /// <summary>Blocks of cells that are never walkable.</summary>
    public List<NavCellRect> Blocked = new();

    /// <summary>Static colliders on these layers block the cells they stand in.</summary>
    public LayerMask ObstacleLayers = LayerMask.Nothing;

    /// <summary>Colliders lower than this above the plane (the ground itself, kerbs) do not block.</summary>
    public float StepHeight = 0.25f;

    /// <summary>Colliders higher than this above the plane (bridges, ceilings) do not block.</summary>
    public float ClearHeight = 2f;

    /// <summary>Collider obstacles are grown by this much before they block cells, to keep walkers off walls.</summary>
    public float ObstacleMargin;

    private bool[] _blocked = [];
    private int _builtWidth = -1;
    private int _builtDepth = -1;
    private float _builtCellSize = float.NaN;
    private Vector3 _builtOrigin;
    private NavigationSystem? _world;

    // A* state, sized to the cell count; a search stamps the cells it touches instead of clearing the arrays.
    private float[] _cost = [];
    private int[] _parent = [];
    private int[] _stamp = [];
    private bool[] _closed = [];
    private int[] _heapIndex = [];
    private float[] _priority = [];
    private int[] _heap = [];
    private int _heapCount;
    private int _generation;
    private int[] _cellPath = [];
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>How many cells the last search expanded, for tuning.</summary>
    public int LastSearchExpanded { get; private set; }

    public int CellCount => Math.Max(0, Width) * Math.Max(0, Depth);

    /// <summary>The grid in the current loop holding <paramref name="position"/>, preferring one in <paramref name="scene"/>; null when none does.</summary>
    public static NavGrid? Find(Vector3 position, Scene? scene = null) =>
        EngineLoop.Current.GetOrAddSystem<NavigationSystem>().FindGrid(position, scene);

    protected override void OnEnable()
    {
        _world = EngineLoop.Current.GetOrAddSystem<NavigationSystem>();
        _world.Register(this);
    }

    protected override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
    }

    /// <summary>Whether the point lies over the grid (on any height).</summary>
    public bool Contains(Vector3 position) => TryGetCell(position, out _, out _);

    /// <summary>The cell under a point; false when the point is off the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        var size = CellSize;
        x = z = -1;
        if (!(size > 0f))
            return false;
        var u = (position.X - Origin.X) / size;
        var v = (position.Z - Origin.Z) / size;
        if (!(u >= 0f && v >= 0f && u < Width && v < Depth))
            return false;
        x = (int)u;
        z = (int)v;
        return true;
    }

    /// <summary>The centre of a cell on the walkable plane.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    public bool IsWalkable(int x, int z)
    {
        EnsureBuilt();
        return (uint)x < (uint)_builtWidth && (uint)z < (uint)_builtDepth && !_blocked[z * _builtWidth + x];
    }

    public bool IsWalkable(Vector3 position) => TryGetCell(position, out var x, out var z) && IsWalkable(x, z);

    /// <summary>Blocks or frees one cell until the next rebuild (a door closing, a barricade going up).</summary>
    public void SetBlocked(int x, int z, bool blocked)
    {
        EnsureBuilt();
        if ((uint)x >= (uint)_builtWidth || (uint)z >= (uint)_builtDepth)
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {_builtWidth} x {_builtDepth} grid '{Name}'.");
        _blocked[z * _builtWidth + x] = blocked;
    }

    /// <summary>Works the blocked cells out again from the rectangles and the colliders as they are now.</summary>
    public void Rebuild()
    {
        var width = Math.Max(0, Width);
        var depth = Math.Max(0, Depth);
        var count = checked(width * depth);
        if (_blocked.Length != count)
        {
            _blocked = new bool[count];
            _cost = new float[count];
            _parent = new int[count];
            _stamp = new int[count];
            _closed = new bool[count];
            _heapIndex = new int[count];
            _priority = new float[count];
            _heap = new int[count];
            _cellPath = new int[count];
            _generation = 0;
        }
        else
        {
            Array.Clear(_blocked);
        }
        _builtWidth = width;
        _builtDepth = depth;
        _builtCellSize = CellSize;
        _builtOrigin = Origin;
        if (count == 0 || !(CellSize > 0f))
        {
            Array.Fill(_blocked, true);
            return;
        }

        foreach (var rect in Blocked)
        {
            var x0 = Math.Max(rect.X, 0);
            var z0 = Math.Max(rect.Z, 0);
            var x1 = Math.Min((long)rect.X + rect.Width, width);
            var z1 = Math.Min((long)rect.Z + rect.Depth, depth);
            for (var z = z0; z < z1; z++)
            {
                for (var x = x0; x < x1; x++)
                    _blocked[z * width + x] = true;
            }
        }

        if (ObstacleLayers.Value != 0)
            BlockColliders(width, depth);
    }

    private void BlockColliders(int width, int depth)
    {
        var physics = Loop().GetSystem<PhysicsSystem>();
        if (physics is null)
            return;
        var size = CellSize;
        var low = Origin.Y + StepHeight;
        var high = Origin.Y + MathF.Max(ClearHeight, StepHeight);
        var min = new Vector3(Origin.X, low, Origin.Z);
        var max = new Vector3(Origin.X + width * size, high, Origin.Z + depth * size);
        var centre = (min + max) * 0.5f;
        var margin = MathF.Max(0f, ObstacleMargin);
        var reach = size * 0.5f + margin;
        _colliderScratch.Clear();
        physics.OverlapSphere(centre, Vector3.Distance(centre, max) + margin, _colliderScratch, ObstacleLayers.Value, QueryTriggerInteraction.Ignore);
        foreach (var collider in _colliderScratch)
        {
            if (collider.IsTrigger || collider.AttachedRigidbody is not null)
                continue;
            var bounds = collider.Bounds;
            if (bounds.Max.Y < low || bounds.Min.Y > high)
                continue;
            var x0 = Math.Max(0, (int)MathF.Floor((bounds.Min.X - margin - Origin.X) / size));
            var z0 = Math.Max(0, (int)MathF.Floor((bounds.Min.Z - margin - Origin.Z) / size));
            var x1 = Math.Min(width - 1, (int)MathF.Floor((bounds.Max.X + margin - Origin.X) / size));
            var z1 = Math.Min(depth - 1, (int)MathF.Floor((bounds.Max.Z + margin - Origin.Z) / size));
            var probeY = Math.Clamp(bounds.Center.Y, low, high);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = CellCenter(x, z);
                    var probe = new Vector3(cell.X, probeY, cell.Z);
                    var closest = collider.ClosestPoint(probe);
                    if (closest.Y < low - 1e-4f || closest.Y > high + 1e-4f)
                        continue;
                    // Blocked when the shape reaches strictly inside the (grown) square of the cell.
                    if (MathF.Max(MathF.Abs(closest.X - cell.X), MathF.Abs(closest.Z - cell.Z)) < reach - 1e-4f)
                        _blocked[z * width + x] = true;
                }
            }
        }
        _colliderScratch.Clear();
    }

    private EngineLoop Loop() => _world?.Loop ?? EngineLoop.Current;

    internal void EnsureBuilt()
    {
        if (_builtWidth != Math.Max(0, Width) || _builtDepth != Math.Max(0, Depth) || !_builtCellSize.Equals(CellSize) || _builtOrigin != Origin)
            Rebuild();
    }

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>, keeping
    /// <paramref name="radius"/> clear of blocked cells where the path is straightened. A start or destination on a
    /// blocked cell or just off the grid moves to the nearest walkable cell within <see cref="SnapCells"/>. Returns
    /// false, leaving an invalid path, when there is no way through.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, float radius = 0f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        EnsureBuilt();
        LastSearchExpanded = 0;
        if (_builtWidth == 0 || _builtDepth == 0 || !(CellSize > 0f))
            return false;
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z))
            return false;
        from.Y = to.Y = Origin.Y;
        if (!TrySnap(ref from, out var start) || !TrySnap(ref to, out var goal))
            return false;
        var cells = Search(start, goal);
        if (cells == 0)
            return false;
        Straighten(from, to, cells, MathF.Max(0f, radius), path);
        path.Complete();
        return true;
    }

    /// <summary>Whether a walker of <paramref name="radius"/> can go straight from one point to another over walkable cells.</summary>
    public bool Raycast(Vector3 from, Vector3 to, float radius = 0f)
    {
        EnsureBuilt();
        return CellSize > 0f && Clear(from, to, MathF.Max(0f, radius));
    }

    /// <summary>Moves the point to the nearest walkable cell's centre when its own cell is blocked or off the grid.</summary>
    private bool TrySnap(ref Vector3 point, out int cell)
    {
        var size = CellSize;
        var u = (int)MathF.Floor((point.X - Origin.X) / size);
        var v = (int)MathF.Floor((point.Z - Origin.Z) / size);
        if (IsOpen(u, v))
        {
            cell = v * _builtWidth + u;
            return true;
        }
        var bestDistance = float.PositiveInfinity;
        var best = -1;
        for (var ring = 1; ring <= SnapCells && best < 0; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                        continue;
                    var x = u + dx;
                    var z = v + dz;
                    if (!IsOpen(x, z))
                        continue;
                    var d = Vector3.DistanceSquared(CellCenter(x, z), point);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = z * _builtWidth + x;
                    }
                }
            }
        }
        cell = best;
        if (best < 0)
            return false;
        point = CellCenter(best % _builtWidth, best / _builtWidth);
        return true;
    }

    private bool IsOpen(int x, int z) => (uint)x < (uint)_builtWidth && (uint)z < (uint)_builtDepth && !_blocked[z * _builtWidth + x];

    /// <summary>A* from cell to cell; leaves the cells of the path, start first, in <see cref="_cellPath"/> and returns how many.</summary>
    private int Search(int start, int goal)
    {
        var width = _builtWidth;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        var generation = _generation;
        var goalX = goal % width;
        var goalZ = goal / width;
        _heapCount = 0;
        Open(start, 0f, -1, Heuristic(start % width, start / width, goalX, goalZ), generation);
        var expanded = 0;
        var found = false;
        while (_heapCount > 0)
        {
            var current = Pop();
            expanded++;
            if (current == goal)
            {
                found = true;
                break;
            }
            _closed[current] = true;
            var cx = current % width;
            var cz = current / width;
            var baseCost = _cost[current];
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!IsOpen(nx, nz))
                        continue;
                    var diagonal = dx != 0 && dz != 0;
                    // No squeezing past the corner of a blocked cell.
                    if (diagonal && (!IsOpen(cx + dx, cz) || !IsOpen(cx, cz + dz)))
                        continue;
                    var next = nz * width + nx;
                    if (_stamp[next] == generation && _closed[next])
                        continue;
                    var cost = baseCost + (diagonal ? Diagonal : 1f);
                    if (_stamp[next] == generation)
                    {
                        if (cost >= _cost[next])
                            continue;
                        _cost[next] = cost;
                        _parent[next] = current;
                        _priority[next] = cost + Heuristic(nx, nz, goalX, goalZ);
                        SiftUp(_heapIndex[next]);
                    }
                    else
                    {
                        Open(next, cost, current, cost + Heuristic(nx, nz, goalX, goalZ), generation);
                    }
                }
            }
        }
        LastSearchExpanded = expanded;
        if (!found)
            return 0;
        var count = 0;
        for (var c = goal; c >= 0; c = _parent[c])
            _cellPath[count++] = c;
        Array.Reverse(_cellPath, 0, count);
        return count;
    }

    /// <summary>Octile distance, nudged up a hair so ties favour cells nearer the goal.</summary>
    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(x - goalX);
        var dz = Math.Abs(z - goalZ);
        var (small, large) = dx < dz ? (dx, dz) : (dz, dx);
        return (large - small + Diagonal * small) * 1.0001f;
    }

    private void Open(int cell, float cost, int parent, float priority, int generation)
    {
        _stamp[cell] = generation;
        _closed[cell] = false;
        _cost[cell] = cost;
        _parent[cell] = parent;
        _priority[cell] = priority;
        var index = _heapCount++;
        _heap[index] = cell;
        _heapIndex[cell] = index;
        SiftUp(index);
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int index)
    {
        var cell = _heap[index];
        var priority = _priority[cell];
        while (index > 0)
        {
            var parentIndex = (index - 1) >> 1;
            var parent = _heap[parentIndex];
            if (_priority[parent] <= priority)
                break;
            _heap[index] = parent;
            _heapIndex[parent] = index;
            index = parentIndex;
        }
        _heap[index] = cell;
        _heapIndex[cell] = index;
    }

    private void SiftDown(int index)
    {
        var cell = _heap[index];
        var priority = _priority[cell];
        var count = _heapCount;
        while (true)
        {
            var child = index * 2 + 1;
            if (child >= count)
                break;
            if (child + 1 < count && _priority[_heap[child + 1]] < _priority[_heap[child]])
                child++;
            var childCell = _heap[child];
            if (_priority[childCell] >= priority)
                break;
            _heap[index] = childCell;
            _heapIndex[childCell] = index;
            index = child;
        }
        _heap[index] = cell;
        _heapIndex[cell] = index;
    }

    /// <summary>String-pulls the cell path: from each corner, heads for the farthest path point it can see.</summary>
    private void Straighten(Vector3 from, Vector3 to, int cells, float radius, NavPath path)
    {
        var width = _builtWidth;
        path.Add(from);
        var anchor = from;
        var anchorIsCell = false;
        var i = 0;
        while (true)
        {
            if (Clear(anchor, to, radius))
                break;
            if (i + 1 >= cells)
                break;
            var next = CenterOf(_cellPath[i + 1], width);
            if (!anchorIsCell && !Clear(anchor, next, radius))
            {
                // The start is off its cell's centre and cannot head straight on: go by the centre first.
                anchor = CenterOf(_cellPath[i], width);
                path.Add(anchor);
                anchorIsCell = true;
                continue;
            }
            var k = i + 1;
            while (k + 1 < cells && Clear(anchor, CenterOf(_cellPath[k + 1], width), radius))
                k++;
            anchor = CenterOf(_cellPath[k], width);
            anchorIsCell = true;
            path.Add(anchor);
            i = k;
        }
        if (Vector3.DistanceSquared(anchor, to) > 1e-12f || path.CornerCount == 1)
            path.Add(to);
    }

    private Vector3 CenterOf(int cell, int width) => CellCenter(cell % width, cell / width);

    /// <summary>The centre line and, for a radius, the two lines beside it, all over walkable cells.</summary>
    private bool Clear(Vector3 from, Vector3 to, float radius)
    {
        var size = CellSize;
        var u0 = (from.X - Origin.X) / size;
        var v0 = (from.Z - Origin.Z) / size;
        var u1 = (to.X - Origin.X) / size;
        var v1 = (to.Z - Origin.Z) / size;
        if (!Traverse(u0, v0, u1, v1))
            return false;
        if (radius <= 0f)
            return true;
        var du = u1 - u0;
        var dv = v1 - v0;
        var length = MathF.Sqrt(du * du + dv * dv);
        if (length < 1e-6f)
            return true;
        var r = radius / size;
        var pu = -dv / length * r;
        var pv = du / length * r;
        return Traverse(u0 + pu, v0 + pv, u1 + pu, v1 + pv) && Traverse(u0 - pu, v0 - pv, u1 - pu, v1 - pv);
    }

    /// <summary>Walks every cell the segment crosses (in cell units); through an exact corner both side cells must be open.</summary>
    private bool Traverse(float u0, float v0, float u1, float v1)
    {
        var x = (int)MathF.Floor(u0);
        var z = (int)MathF.Floor(v0);
        var endX = (int)MathF.Floor(u1);
        var endZ = (int)MathF.Floor(v1);
        if (!IsOpen(x, z) || !IsOpen(endX, endZ))
            return false;
        var du = u1 - u0;
        var dv = v1 - v0;
        var stepX = du > 0f ? 1 : du < 0f ? -1 : 0;
        var stepZ = dv > 0f ? 1 : dv < 0f ? -1 : 0;
        var deltaX = stepX != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        var maxX = stepX > 0 ? (x + 1 - u0) * deltaX : stepX < 0 ? (u0 - x) * deltaX : float.PositiveInfinity;
        var maxZ = stepZ > 0 ? (z + 1 - v0) * deltaZ : stepZ < 0 ? (v0 - z) * deltaZ : float.PositiveInfinity;
        var steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        for (var s = 0; s < steps && (x != endX || z != endZ); s++)
        {
            if (MathF.Min(maxX, maxZ) > 1f)
                break;
            if (MathF.Abs(maxX - maxZ) <= 1e-5f)
            {
                if (!IsOpen(x + stepX, z) || !IsOpen(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                maxX += deltaX;
                maxZ += deltaZ;
                s++;
            }
            else if (maxX < maxZ)
            {
                x += stepX;
                maxX += deltaX;
            }
            else
            {
                z += stepZ;
                maxZ += deltaZ;
            }
            if (!IsOpen(x, z))
                return false;
        }
        return true;
    }

    public void ValidateContent(IContentProblems problems)
    {
        if (!(CellSize > 0f))
            problems.Report(nameof(CellSize), $"the cell size must be above 0, found {CellSize}");
        if (Width <= 0)
            problems.Report(nameof(Width), $"the grid needs at least one cell across, found {Width}");
        if (Depth <= 0)
            problems.Report(nameof(Depth), $"the grid needs at least one cell deep, found {Depth}");
        if ((long)Math.Max(Width, 0) * Math.Max(Depth, 0) > 4_000_000)
            problems.Report(nameof(Width), $"a {Width} x {Depth} grid is too large; use bigger cells");
        for (var i = 0; i < Blocked.Count; i++)
        {
            var rect = Blocked[i];
            if (rect.Width <= 0 || rect.Depth <= 0)
                problems.Report($"Blocked[{i}]", $"a blocked rectangle needs a width and a depth of at least one cell, found {rect.Width} x {rect.Depth}");
        }
        if (ClearHeight < StepHeight)
            problems.Report(nameof(ClearHeight), $"the clear height ({ClearHeight}) is below the step height ({StepHeight})");
    }
}
