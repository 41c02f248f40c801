using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using BenchmarkDotNet.Attributes;
using Gun;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Benchmarks;

/// <summary>
/// Targets and bullets at once: 200 metal targets showing hit effects, each hit once a second (a sixtieth of them
/// each frame, landing 0.1 s later), while 50 bullets fly down range to targets of their own and their hits wait.
/// One benchmark operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    private const int FramesPerSecond = 60;
    private const int Targets = 200;
    private const int Guns = 50;
    private HeadlessHost _host = null!;
    private Hittable[] _targets = [];
    private Hittable.TimedHit[] _hits = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / FramesPerSecond);
        Avez.Game.GameDefinitions.Ensure();
        var root = new GameObject("SceneManager");
        root.SetActive(false);
        var manager = root.AddComponent<SceneManager>();
        manager.Enabled = false;
        manager.m_PoolManager = root.AddComponent<PoolManager>();
        var sparks = GameObject.CreateTemplate("HitEffect_METAL").AddComponent<PooledObject>();
        Pool(root, sparks, 2 * Targets);
        var bullet = GameObject.CreateTemplate("Bullet");
        bullet.AddComponent<PooledObject>();
        // Slow enough that no bullet lands while the benchmark runs: its flight is the same every frame.
        bullet.AddComponent<GunBullet>().m_BulletSpeed = 0.01f;
        Pool(root, bullet.GetComponent<PooledObject>()!, Guns * 2);
        root.SetActive(true);
        manager.m_PoolManager.Init();
        var table = new GameObject("BulletTable").AddComponent<HitFXTable>();
        table.m_HitFX.Add(new HitFXMaterialPair { m_MaterialType = Hittable.MaterialType.METAL, m_FX = sparks.GameObject });

        (_targets, _hits) = CombatRig.MetalTargets(Targets, table, hitFX: true);

        var guns = CombatRig.EnemyGuns(Guns, bullet.GetComponent<GunBullet>()!, 100f, "DownRange", target => target.m_Immortal = true);
        _host.Step(3);
        Physics.SyncTransforms();
        foreach (var gun in guns)
            gun.Shoot(Vector3.UnitZ);
        // Warm up: two seconds of fire, so pools, routines and effects have all been used once.
        for (var i = 0; i < 2 * FramesPerSecond; i++)
            Frame();
        var flying = GameObject.FindObjectsOfType<GunBullet>().Count(b => b.Flying);
        if (flying != Guns)
            throw new InvalidOperationException($"{flying} bullets fly; the {Guns} shots down range should all be in flight.");
    }

    private static void Pool(GameObject root, PooledObject template, int size)
    {
        var holder = new GameObject(template.Name + "Pool");
        holder.Transform.SetParent(root.Transform, false);
        var pool = holder.AddComponent<ObjectPool>();
        pool.m_Template = template;
        pool.m_Size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame: the targets whose turn it is are hit, then the frame runs with the bullets in flight.</summary>
    [Benchmark]
    public void Frame()
    {
        CombatRig.HitTheirTurn(_targets, _hits, _frame++, FramesPerSecond);
        _host.Step();
    }
}
