using System.Numerics;
using Avez.Engine.Content;

namespace Avez.Engine.Navigation;

/// <summary>
/// Walks its object over the <see cref="NavGrid"/> under it. <see cref="SetDestination"/> asks for a path, which the
/// loop's <see cref="NavigationSystem"/> plans after the next Update (until then <see cref="PathPending"/> is true and
/// the agent keeps to its old path); the agent then accelerates along the corners at up to <see cref="Speed"/>,
/// brakes so that it comes to rest within <see cref="StoppingDistance"/> of the destination, turns its object toward
/// where it is going at <see cref="AngularSpeed"/>, and is pushed apart from other agents on the same grid.
/// <para>
/// The agent walks on the grid's plane: <see cref="NextPosition"/> is at the grid's height and the transform is kept
/// <see cref="BaseOffset"/> above it. With <see cref="UpdatePosition"/> off the agent moves only
/// <see cref="NextPosition"/> and leaves the transform to the game; with it on, moving the transform from outside
/// moves the agent there.
/// </para>
/// <para>
/// Arrival: the agent has arrived once <see cref="RemainingDistance"/> &lt;= <see cref="StoppingDistance"/>, which
/// holds at a stopping distance of 0 too (the last <see cref="ArrivalTolerance"/> counts as there). A destination
/// that cannot be reached gives a <see cref="NavPathStatus.Partial"/> path to the reachable point nearest it, which
/// the agent walks and arrives at; a path that cannot be planned at all is <see cref="NavPathStatus.Invalid"/> and
/// leaves the agent where it stands with nothing left to walk. Either way a caller waiting for arrival finishes.
/// </para>
/// </summary>
[ContentType]
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed in units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the object turns toward its direction of travel, in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Units per second squared, for speeding up and for braking.</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops once it is this close to its destination, along the path.</summary>
    public float StoppingDistance;

    /// <summary>How far other agents are kept from the agent's centre, and the clearance kept from blocked cells on straight legs.</summary>
    public float Radius = 0.5f;

    /// <summary>How far the transform is above the grid's plane.</summary>
    public float BaseOffset;

    /// <summary>Whether the agent writes its position to the transform.</summary>
    public bool UpdatePosition = true;

    /// <summary>Whether the agent turns the transform toward its direction of travel.</summary>
    public bool UpdateRotation = true;

    /// <summary>A stopped agent brakes and stays put, keeping its path for when it goes on.</summary>
    public bool IsStopped;

    /// <summary>0 lets other agents walk through this one; above 0 agents are pushed apart where they overlap.</summary>
    public float SeparationStrength = 1f;

    /// <summary>How far <see cref="Warp"/> may move a point that is off the walkable cells onto the nearest one, in units.</summary>
    public float WarpSnapDistance = 2f;

    /// <summary>A remaining distance this small counts as none: float noise never keeps an agent from arriving.</summary>
    public const float ArrivalTolerance = 1e-3f;

    internal NavigationSystem? _world;
    internal int _index = -1;
    internal bool _queued;
    internal bool _pending;
    internal NavGrid? _grid;
    internal Vector3 _position;
    private Vector3 _stepStart;
    private Vector3 _velocity;
    private Vector3 _destination;
    private bool _hasDestination;
    private readonly NavPath _path = new();
    private int _corner;
    private bool _arrived;
    private int _lastCell = -1;
    private Vector3 _writtenPosition;
    private bool _positionWritten;

    /// <summary>Where the agent is heading; setting it is <see cref="SetDestination"/>. Its own position when it has no destination.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : _position;
        set => SetDestination(value);
    }

    /// <summary>A path has been asked for and not planned yet.</summary>
    public bool PathPending => _pending;

    /// <summary>The agent is following a complete or partial path (it keeps it after arriving, until a new destination or <see cref="ResetPath"/>).</summary>
    public bool HasPath => _path.Status != NavPathStatus.Invalid;

    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The corners of the current path, from where it was planned to the destination.</summary>
    public ReadOnlySpan<Vector3> PathCorners => _path.Corners;

    /// <summary>The corner the agent is walking toward; its own position when it has no path.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.Corners[_corner] : _position;

    /// <summary>
    /// How far the agent still has to walk, always a finite number: along its path (to the end of a partial one), 0
    /// once within <see cref="ArrivalTolerance"/> of the end; the straight distance to the destination while a first
    /// path is pending (so check <see cref="PathPending"/> before taking it as arrival); 0 with no destination or an
    /// invalid path, where there is nothing left to walk.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
                return _pending && _hasDestination ? Flat(_destination - _position).Length() : 0f;
            var corner = _path.Corners[_corner];
            var remaining = Flat(corner - _position).Length() + _path.LengthFrom(_corner);
            return remaining <= ArrivalTolerance ? 0f : remaining;
        }
    }

    /// <summary>The agent's own position on the grid's plane; the transform follows it while <see cref="UpdatePosition"/> is on.</summary>
    public Vector3 NextPosition => _index >= 0 || _positionWritten ? _position : PlanePosition(Transform.Position);

    /// <summary>The agent's velocity over the last frame, in units per second; setting it replaces the current velocity.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Flat(value);
    }

    /// <summary>Whether the agent has come within <see cref="StoppingDistance"/> of its destination.</summary>
    public bool HasArrived => HasPath && _arrived;

    /// <summary>The grid the agent walks on, if it stands on one.</summary>
    public NavGrid? Grid => _grid;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. Returns false, changing nothing, when the agent is not enabled
    /// or does not stand on a grid.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (_world is null || !float.IsFinite(target.X) || !float.IsFinite(target.Z))
            return false;
        if (FindGrid() is null)
            return false;
        _destination = target;
        _hasDestination = true;
        _pending = true;
        _world.RequestPath(this);
        return true;
    }

    /// <summary>Drops the path and the destination; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _pending = false;
        _hasDestination = false;
        _arrived = false;
        _corner = 0;
    }

    /// <summary>
    /// Puts the agent at <paramref name="position"/> at once, at rest, on the grid under it. A point off the walkable
    /// cells moves to the nearest walkable point within <see cref="WarpSnapDistance"/>. A destination the agent was
    /// heading for is planned again from there. Returns false, changing nothing, when no walkable cell is that close.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var world = _world ?? EngineLoop.Current.GetOrAddSystem<NavigationSystem>();
        if (!world.SamplePosition(position, MathF.Max(0f, WarpSnapDistance), GameObject.Scene, out var grid, out var point) || grid is null)
            return false;
        _grid = grid;
        _position = point;
        _velocity = Vector3.Zero;
        _lastCell = -1;
        _path.Clear();
        _corner = 0;
        _arrived = false;
        WriteTransform();
        if (_hasDestination && _world is not null)
        {
            _pending = true;
            _world.RequestPath(this);
        }
        return true;
    }

    protected override void OnEnable()
    {
        _world = EngineLoop.Current.GetOrAddSystem<NavigationSystem>();
        _world.Register(this);
        _grid = null;
        _position = PlanePosition(Transform.Position);
        _velocity = Vector3.Zero;
        _positionWritten = false;
        FindGrid();
        if (_pending || (_hasDestination && !HasPath))
        {
            _pending = true;
            _world.RequestPath(this);
        }
    }

    protected override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
        _velocity = Vector3.Zero;
    }

    private NavGrid? FindGrid()
    {
        if (_grid is not null && _grid.IsActiveAndEnabled)
            return _grid;
        _grid = _world?.FindGrid(_position, GameObject.Scene);
        if (_grid is not null)
            _position.Y = _grid.Origin.Y;
        return _grid;
    }

    private Vector3 PlanePosition(Vector3 transformPosition) =>
        new(transformPosition.X, _grid is not null ? _grid.Origin.Y : transformPosition.Y - BaseOffset, transformPosition.Z);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Picks up a move of the transform made by the game since the agent last wrote it.</summary>
    internal void SyncFromTransform()
    {
        if (!UpdatePosition)
            return;
        var current = Transform.Position;
        if (_positionWritten && current == _writtenPosition)
            return;
        _positionWritten = false;
        // Moved from outside, perhaps up or down to another floor: the grid under the new point is the one walked on.
        var raw = new Vector3(current.X, current.Y - BaseOffset, current.Z);
        var grid = _world?.FindGrid(raw, GameObject.Scene);
        var changedGrid = !ReferenceEquals(grid, _grid);
        _grid = grid;
        _position = grid is null ? raw : new Vector3(raw.X, grid.Origin.Y, raw.Z);
        if (changedGrid && grid is not null && _hasDestination && _world is not null)
        {
            // The old path lies on the other floor.
            _pending = true;
            _world.RequestPath(this);
        }
    }

    internal void Plan()
    {
        _pending = false;
        _corner = 0;
        _arrived = false;
        var grid = FindGrid();
        _lastCell = grid is not null && grid.TryGetCell(_position, out var x, out var z) ? z * grid.Width + x : -1;
        if (grid is null || !_hasDestination || !grid.CalculatePath(_position, _destination, _path, Radius, allowPartial: true))
        {
            _path.Clear();
            return;
        }
        // The path starts where the agent stands unless it had to start from the nearest walkable cell.
        if (_path.CornerCount > 1 && Flat(_path.Corners[0] - _position).LengthSquared() <= 1e-6f)
            _corner = 1;
        CheckArrival();
    }

    /// <summary>Moves toward the next corner; separation and the transform come after every agent has moved.</summary>
    internal void Steer(float dt)
    {
        _stepStart = _position;
        var grid = _grid;
        if (grid is null)
        {
            _velocity = Vector3.Zero;
            return;
        }
        var desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            AdvanceCorner(grid, dt);
            CheckArrival();
            if (!_arrived)
            {
                var remaining = RemainingDistance;
                var toCorner = Flat(_path.Corners[_corner] - _position);
                var distance = toCorner.Length();
                // Brake so the agent comes to rest just inside the stopping distance, creeping the last bit.
                var braking = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, remaining - StoppingDistance));
                var speed = MathF.Min(MathF.Max(Speed, 0f), MathF.Max(braking, 0.1f * MathF.Max(Speed, 0f)));
                if (distance > 1e-6f)
                    desired = toCorner / distance * speed;
            }
        }
        var velocity = VectorMath.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        var to = _position + velocity * dt;
        if (HasPath && !_arrived && _corner == _path.CornerCount - 1 && !IsStopped)
        {
            // The last leg: never overshoot the destination, and land on it exactly rather than a rounding error short.
            var end = _path.Corners[_corner];
            if ((velocity * dt).LengthSquared() >= Flat(end - _position).LengthSquared())
                to = new Vector3(end.X, _position.Y, end.Z);
        }
        _position = Constrain(grid, _position, to);
        _velocity = velocity;
    }

    internal void Nudge(Vector3 offset)
    {
        if (_grid is not null)
            _position = Constrain(_grid, _position, _position + offset);
    }

    /// <summary>Works out the frame's velocity from where the agent really went, and writes the transform.</summary>
    internal void Finish(float dt)
    {
        if (_grid is null)
            return;
        var moved = Flat(_position - _stepStart);
        var desiredVelocity = _velocity;
        _velocity = moved / dt;
        // A push from a wall or a neighbour takes speed away but never adds any.
        if (_velocity.LengthSquared() > desiredVelocity.LengthSquared())
            _velocity = desiredVelocity.LengthSquared() > 0f ? _velocity * (desiredVelocity.Length() / _velocity.Length()) : Vector3.Zero;
        if (HasPath)
            CheckArrival();
        if (UpdateRotation && moved.LengthSquared() > 1e-10f && AngularSpeed > 0f)
        {
            var target = Rotations.LookRotation(moved);
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
        }
        WriteTransform();
    }

    private void WriteTransform()
    {
        if (!UpdatePosition)
            return;
        var transform = Transform;
        transform.Position = new Vector3(_position.X, _position.Y + BaseOffset, _position.Z);
        _writtenPosition = transform.Position;
        _positionWritten = true;
    }

    /// <summary>Arrival holds until the agent is pushed well outside the stopping distance, so crowds settle.</summary>
    private void CheckArrival()
    {
        var remaining = RemainingDistance;
        if (_arrived)
            _arrived = remaining <= StoppingDistance + MathF.Max(Radius, 0.05f);
        else
            _arrived = remaining <= MathF.Max(StoppingDistance, 0f);
    }

    private void AdvanceCorner(NavGrid grid, float dt)
    {
        var corners = _path.Corners;
        var last = corners.Length - 1;
        var reach = MathF.Max(0.05f, MathF.Max(Speed, 0f) * dt);
        while (_corner < last)
        {
            var corner = corners[_corner];
            var offset = Flat(_position - corner);
            if (offset.LengthSquared() <= reach * reach)
            {
                _corner++;
                continue;
            }
            // Past the corner (an overshoot or a push) and able to see the next one: go on.
            var leg = _corner > 0 ? Flat(corner - corners[_corner - 1]) : Vector3.Zero;
            if (leg != Vector3.Zero && Vector3.Dot(offset, leg) >= 0f && grid.Raycast(_position, corners[_corner + 1]))
            {
                _corner++;
                continue;
            }
            break;
        }

        // Entering a new cell, the agent checks it can still see its corner; pushed out of sight, it plans again.
        var cell = grid.TryGetCell(_position, out var x, out var z) ? z * grid.Width + x : -1;
        if (cell != _lastCell)
        {
            _lastCell = cell;
            if (!grid.Raycast(_position, corners[_corner]) && _world is not null && _hasDestination)
            {
                _pending = true;
                _world.RequestPath(this);
            }
        }
    }

    /// <summary>The walkable end of a move: sliding along x or z when the straight move would enter a blocked cell or cut its corner.</summary>
    private static Vector3 Constrain(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (CanStep(grid, from, to))
            return to;
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (CanStep(grid, from, alongX))
            return alongX;
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (CanStep(grid, from, alongZ))
            return alongZ;
        return from;
    }

    private static bool CanStep(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (!grid.TryGetCell(to, out var tx, out var tz) || !grid.IsWalkable(tx, tz))
            return false;
        if (!grid.TryGetCell(from, out var fx, out var fz))
            return true; // coming back onto the grid
        if (tx != fx && tz != fz)
            return grid.IsWalkable(tx, fz) && grid.IsWalkable(fx, tz);
        return true;
    }
}
