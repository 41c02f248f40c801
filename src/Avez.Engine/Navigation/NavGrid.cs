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
public sealed partial class NavGrid : Behaviour, IContentValidated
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

    /// <summary>
    /// The grid in the current loop under <paramref name="position"/>, preferring one in <paramref name="scene"/>: of
    /// the grids over its x–z, the highest whose plane is at or below the point (within
    /// <see cref="NavigationSystem.HeightTolerance"/>), else the lowest above it; null when no grid is over the point.
    /// </summary>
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

    /// <summary>
    /// The walkable point of this grid nearest <paramref name="point"/> across the plane, no farther than
    /// <paramref name="maxDistance"/>: the point itself when its cell is walkable, else the nearest point just inside
    /// the nearest walkable cell. The height is the grid's. False when no walkable cell is that close.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = default;
        EnsureBuilt();
        var size = CellSize;
        if (!(size > 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Z) || !(maxDistance >= 0f))
            return false;
        if (IsWalkable(point))
        {
            hit = new Vector3(point.X, Origin.Y, point.Z);
            return true;
        }
        var reach = MathF.Min(maxDistance, (_builtWidth + _builtDepth) * size);
        var x0 = Math.Max(0, (int)MathF.Floor((point.X - reach - Origin.X) / size));
        var z0 = Math.Max(0, (int)MathF.Floor((point.Z - reach - Origin.Z) / size));
        var x1 = Math.Min(_builtWidth - 1, (int)MathF.Floor((point.X + reach - Origin.X) / size));
        var z1 = Math.Min(_builtDepth - 1, (int)MathF.Floor((point.Z + reach - Origin.Z) / size));
        // Just inside the cell, so the point found is not on the edge it shares with a blocked one.
        var inset = size * 0.01f;
        var best = maxDistance * maxDistance;
        var found = false;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (_blocked[z * _builtWidth + x])
                    continue;
                var minX = Origin.X + x * size;
                var minZ = Origin.Z + z * size;
                var near = new Vector3(
                    Math.Clamp(point.X, minX + inset, minX + size - inset), Origin.Y,
                    Math.Clamp(point.Z, minZ + inset, minZ + size - inset));
                var d = (near.X - point.X) * (near.X - point.X) + (near.Z - point.Z) * (near.Z - point.Z);
                if (d <= best && (!found || d < best))
                {
                    best = d;
                    hit = near;
                    found = true;
                }
            }
        }
        return found;
    }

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
