/*
 * Measures 1,000 raycasts against a fixed field of 2,000 colliders. Setup scatters the colliders
 * and prepares the rays from one seeded generator, so the benchmark itself only casts and counts.
 * The order of the random draws matters: adding or moving one changes all the values after it, and
 * with them the scene being measured.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using BenchmarkDotNet.Attributes;

namespace Avez.Benchmarks;

/// <summary>A frame's worth of line-of-sight and aiming rays: 1,000 raycasts against 2,000 boxes, spheres and capsules.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Colliders = 2000;
    private const int Rays = 1000;
    private HeadlessHost _host = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];

    /// <summary>How many of the last frame's rays hit something, so the work cannot be optimised away.</summary>
    public int Hits { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new Random(1234);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
        for (var i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.Position = new Vector3(Range(-150f, 150f), Range(0f, 20f), Range(-150f, 150f));
            go.Transform.Rotation = Rotations.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
            // The remainder picks the shape, giving 667 boxes, 667 spheres and 666 capsules.
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(Range(0.5f, 6f), Range(0.5f, 6f), Range(0.5f, 6f)); break;
                case 1: go.AddComponent<SphereCollider>().Radius = Range(0.3f, 3f); break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = Range(0.3f, 1f);
                    capsule.Height = Range(2f, 5f);
                    break;
            }
        }
        for (var i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(Range(-150f, 150f), Range(0f, 20f), Range(-150f, 150f));
            // The small vertical range keeps most rays close to level, through the layer 20 units
            // high where the colliders lie. The vectors are not normalised here.
            var direction = new Vector3(Range(-1f, 1f), Range(-0.3f, 0.3f), Range(-1f, 1f));
            // A zero vector has no heading, so it is replaced by the X axis.
            _directions[i] = direction == Vector3.Zero ? Vector3.UnitX : direction;
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Raycast1000Against2000Colliders()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            // The last argument limits each ray to 100 units, less than the 300 unit width of the
            // field.
            if (Physics.Raycast(_origins[i], _directions[i], out _, 100f))
                hits++;
        }
        Hits = hits;
        return hits;
    }
}
