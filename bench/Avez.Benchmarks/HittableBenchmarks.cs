using System.Numerics;
using Avez.Engine;
using Avez.Game;
using Avez.Engine.Physics;
using BenchmarkDotNet.Attributes;
using Gun;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Benchmarks;

/// <summary>
/// Targets under fire: 200 metal targets with hit effects, each hit once a second (a sixtieth of them each frame,
/// landing 0.1 s later), against the same targets with a hit pending and none arriving.
/// </summary>
[MemoryDiagnoser]
public class HittableBenchmarks
{
    private const int FramesPerSecond = 60;
    private HeadlessHost _host = null!;
    private Hittable[] _targets = [];
    private Hittable.TimedHit[] _hits = [];
    private HitFXTable _table = null!;
    private int _frame;

    [Params(200)]
    public int Targets { get; set; }

    [Params(false, true)]
    public bool HitFX { get; set; }

    [GlobalSetup(Target = nameof(UnderFire))]
    public void Setup()
    {
        _host = new HeadlessHost(1f / FramesPerSecond);
        GameDefinitions.Ensure();
        var root = new GameObject("SceneManager");
        root.SetActive(false);
        var manager = root.AddComponent<SceneManager>();
        manager.Enabled = false;
        manager.m_PoolManager = root.AddComponent<PoolManager>();
        var sparks = GameObject.CreateTemplate("HitEffect_METAL").AddComponent<PooledObject>();
        var pool = new GameObject("HitEffect_METAL");
        pool.Transform.SetParent(root.Transform, false);
        var effects = pool.AddComponent<ObjectPool>();
        effects.m_Template = sparks;
        // Two live effects per target at most, each living a second: room for every one of them.
        effects.m_Size = 2 * Targets;
        root.SetActive(true);
        manager.m_PoolManager.Init();
        _table = new GameObject("Bullet").AddComponent<HitFXTable>();
        _table.m_HitFX.Add(new HitFXMaterialPair { m_MaterialType = Hittable.MaterialType.METAL, m_FX = sparks.GameObject });

        (_targets, _hits) = CombatRig.MetalTargets(Targets, _table, HitFX);
        // Warm up: two seconds of fire, so pools, routines and effects have all been used once.
        for (var i = 0; i < 2 * FramesPerSecond; i++)
            UnderFire();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame: the targets whose turn it is are hit, then the frame runs.</summary>
    [Benchmark]
    public void UnderFire()
    {
        CombatRig.HitTheirTurn(_targets, _hits, _frame++, FramesPerSecond);
        _host.Step();
    }

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void HoldFire()
    {
        Setup();
        // Every target keeps one hit pending far off, so every check routine runs and none lands.
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_targets[i].PendingHits == 0)
            {
                _hits[i].m_Time = 1e9f;
                _targets[i].HitInTime(_hits[i]);
            }
        }
        _host.Step(2 * FramesPerSecond);
    }

    /// <summary>A frame with 200 check routines running and no hit arriving or landing.</summary>
    [Benchmark]
    public void SteadyFrame() => _host.Step();
}
