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

    /// <summary>After the tweens: a tween may still move an agent's transform before the agent reads it.</summary>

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

    internal NavGrid? FindGrid(Vector3 position, Scene? scene)
    {
        NavGrid? other = null;
        foreach (var grid in _grids)
        {
            if (!grid.Contains(position))
                continue;
            if (scene is null || grid.GameObject.Scene == scene)
                return grid;
            other ??= grid;
        }
        return other;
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
