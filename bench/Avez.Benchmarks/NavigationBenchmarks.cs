/*
 * Measures a frame in which 200 agents keep walking between random walkable points. Setup builds
 * the grid from a fixed seed, collects 512 targets and runs 600 frames, so measuring starts with
 * agents already under way. Frame then sends idle or arrived agents onward and steps the host;
 * _nextTarget carries on from one call to the next.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Navigation;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>
/// One frame of 200 agents walking a 100 x 100 grid with blocks of obstacles, each sent somewhere new when it
/// arrives, so path searches, corner following and separation are all in the figure.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const int Agents = 200;
    private HeadlessHost _host = null!;
    private readonly NavMeshAgent[] _agents = new NavMeshAgent[Agents];
    private Vector3[] _targets = [];
    private int _nextTarget;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var grid = new GameObject("grid").AddComponent<NavGrid>();
        grid.Width = 100;
        grid.Depth = 100;
        var random = new Random(99);
        for (var i = 0; i < 60; i++)
            grid.Blocked.Add(new NavCellRect(random.Next(5, 90), random.Next(5, 90), random.Next(1, 8), random.Next(1, 8)));
        var targets = new List<Vector3>();
        // Blocked points are thrown away and drawn again, so the loop runs until 512 walkable cell
        // centres are found.
        while (targets.Count < 512)
        {
            var p = new Vector3(random.Next(0, 100) + 0.5f, 0f, random.Next(0, 100) + 0.5f);
            if (grid.IsWalkable(p))
                targets.Add(p);
        }
        _targets = targets.ToArray();
        for (var i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent" + i);
            go.Transform.Position = _targets[i];
            _agents[i] = go.AddComponent<NavMeshAgent>();
            _agents[i].StoppingDistance = 0.5f;
        }
        _host.Step();
        for (var f = 0; f < 600; f++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame200Agents() => Frame();

    private void Frame()
    {
        foreach (var agent in _agents)
        {
            // PathPending is tested first, so an agent still waiting for its path is not sent
            // elsewhere.
            if (!agent.PathPending && (!agent.HasPath || agent.RemainingDistance <= agent.StoppingDistance))
            {
                agent.SetDestination(_targets[_nextTarget]);
                // The index wraps from 511 to 0, and all agents share it.
                _nextTarget = (_nextTarget + 1) % _targets.Length;
            }
        }
        _host.Step();
    }
}
