using System.Numerics;

namespace Avez.Engine.Navigation;

/// <summary>
/// The navigation grids and agents of one engine loop. Once a frame, after Update and before LateUpdate, it plans
/// the paths agents asked for (at most <see cref="MaxPathSearchesPerFrame"/>, oldest request first), steers every
/// agent along its path, keeps agents on the same grid apart, and writes their transforms. A steady frame allocates
/// nothing.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavGrid> _grids = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly Queue<NavMeshAgent> _requests = new();

    /// <summary>How many path searches run per frame; the rest wait (with their agents' paths pending) for the next frame.</summary>
    public int MaxPathSearchesPerFrame { get; set; } = 32;

    public int AgentCount => _agents.Count;

    public IReadOnlyList<NavGrid> Grids => _grids;

    internal void Register(NavGrid grid)
    {
        if (!_grids.Contains(grid))
            _grids.Add(grid);
    }

    internal void Unregister(NavGrid grid)
    {
        _grids.Remove(grid);
        foreach (var agent in _agents)
        {
            if (ReferenceEquals(agent._grid, grid))
                agent._grid = null;
        }
    }

    internal void Register(NavMeshAgent agent)
    {
        if (agent._index >= 0)
            return;
        agent._index = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        if (agent._index < 0)
            return;
        var last = _agents[^1];
        _agents[agent._index] = last;
        last._index = agent._index;
        _agents.RemoveAt(_agents.Count - 1);
        agent._index = -1;
    }

    internal void RequestPath(NavMeshAgent agent)
    {
        if (agent._queued)
            return;
        agent._queued = true;
        _requests.Enqueue(agent);
    }

    /// <summary>
    /// How far above a point a grid's plane may be and still count as under it, so a walker standing on a floor is
    /// not lost to float noise; grids stacked closer than this cannot be told apart.
    /// </summary>
    public float HeightTolerance { get; set; } = 0.5f;

    internal NavGrid? FindGrid(Vector3 position, Scene? scene)
    {
        NavGrid? best = null;
        foreach (var grid in _grids)
        {
            if (grid.Contains(position) && Prefers(grid, best, position, scene))
                best = grid;
        }
        return best;
    }

    /// <summary>
    /// The walkable point nearest <paramref name="position"/> within <paramref name="maxDistance"/> across the plane,
    /// on the grid <see cref="FindGrid"/> would choose among those with such a point.
    /// </summary>
    internal bool SamplePosition(Vector3 position, float maxDistance, Scene? scene, out NavGrid? grid, out Vector3 hit)
    {
        grid = null;
        hit = default;
        foreach (var candidate in _grids)
        {
            if (Prefers(candidate, grid, position, scene) && candidate.SamplePosition(position, maxDistance, out var point))
                (grid, hit) = (candidate, point);
        }
        return grid is not null;
    }

    /// <summary>Whether <paramref name="candidate"/> ranks above <paramref name="best"/> as the grid under <paramref name="position"/>.</summary>
    private bool Prefers(NavGrid candidate, NavGrid? best, Vector3 position, Scene? scene)
    {
        if (best is null)
            return true;
        var candidateHere = scene is null || candidate.GameObject.Scene == scene;
        var bestHere = scene is null || best.GameObject.Scene == scene;
        if (candidateHere != bestHere)
            return candidateHere;
        var candidateBelow = candidate.Origin.Y <= position.Y + HeightTolerance;
        var bestBelow = best.Origin.Y <= position.Y + HeightTolerance;
        if (candidateBelow != bestBelow)
            return candidateBelow;
        // Below the point the highest floor is the one stood on; above it, the nearest one.
        return candidateBelow ? candidate.Origin.Y > best.Origin.Y : candidate.Origin.Y < best.Origin.Y;
    }

    public override void AfterUpdate()
    {
        var dt = Loop.Time.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].SyncFromTransform();

        var budget = MaxPathSearchesPerFrame;
        while (_requests.Count > 0 && budget > 0)
        {
            var agent = _requests.Dequeue();
            agent._queued = false;
            if (agent._index < 0 || !agent._pending)
                continue;
            agent.Plan();
            budget--;
        }

        if (!(dt > 0f))
            return;
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].Steer(dt);
        Separate();
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].Finish(dt);
    }

    /// <summary>Pushes overlapping agents of the same grid apart, half each, and makes them steer away from close neighbours.</summary>
    private void Separate()
    {
        var agents = _agents;
        var count = agents.Count;
        for (var i = 0; i < count; i++)
        {
            var a = agents[i];
            if (a._grid is null || !(a.SeparationStrength > 0f))
                continue;
            for (var j = i + 1; j < count; j++)
            {
                var b = agents[j];
                if (!ReferenceEquals(a._grid, b._grid) || !(b.SeparationStrength > 0f))
                    continue;
                var dx = b._position.X - a._position.X;
                var dz = b._position.Z - a._position.Z;
                var reach = a.Radius + b.Radius;
                var distanceSquared = dx * dx + dz * dz;
                if (distanceSquared >= reach * reach)
                    continue;
                float nx, nz, distance;
                if (distanceSquared > 1e-10f)
                {
                    distance = MathF.Sqrt(distanceSquared);
                    nx = dx / distance;
                    nz = dz / distance;
                }
                else
                {
                    // Exactly on top of each other: part along x, the later agent to the right.
                    distance = 0f;
                    nx = 1f;
                    nz = 0f;
                }
                var push = (reach - distance) * 0.5f;
                a.Nudge(new Vector3(-nx * push, 0f, -nz * push));
                b.Nudge(new Vector3(nx * push, 0f, nz * push));
            }
        }
    }

    public override void Shutdown()
    {
        _grids.Clear();
        _agents.Clear();
        _requests.Clear();
    }
}
