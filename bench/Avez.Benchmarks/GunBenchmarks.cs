using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using BenchmarkDotNet.Attributes;
using Gun;
using Player;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Benchmarks;

/// <summary>
/// Gunfire against targets: 50 enemy guns have each fired at a target down range, and a frame runs while the 50
/// bullets fly and their hits wait on the targets.
/// </summary>
[MemoryDiagnoser]
public class GunBenchmarks
{
    public const int Guns = 50;

    private HeadlessHost _host = null!;
    private readonly List<GunController> _guns = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Avez.Game.GameDefinitions.Ensure();
        var bullet = GameObject.CreateTemplate("Bullet");
        bullet.AddComponent<PooledObject>();
        // Slow enough that no bullet lands while the benchmark runs: the frames stay alike.
        bullet.AddComponent<GunBullet>().m_BulletSpeed = 0.01f;
        var player = GameObject.CreateTemplate("Player");
        player.AddComponent<PlayerManager>();

        var root = new GameObject("SceneManager");
        root.SetActive(false);
        var manager = root.AddComponent<SceneManager>();
        manager.m_PoolManager = root.AddComponent<PoolManager>();
        manager.m_PlayerTemplate = player;
        var holder = new GameObject("BulletPool");
        holder.Transform.SetParent(root.Transform, false);
        var pool = holder.AddComponent<ObjectPool>();
        pool.m_Template = bullet.GetComponent<PooledObject>();
        pool.m_Size = Guns * 2;
        root.SetActive(true);

        _guns.AddRange(CombatRig.EnemyGuns(Guns, bullet.GetComponent<GunBullet>()!, 0f, "Target", target =>
        {
            target.m_Immortal = false;
            target.SetHealth(1_000_000f);
        }));
        _host.Step(3);
        Physics.SyncTransforms();
        foreach (var gun in _guns)
            gun.Shoot(Vector3.UnitZ);
        _host.Step(10);
        var flying = GameObject.FindObjectsOfType<GunBullet>().Count(b => b.Flying);
        if (flying != Guns || _guns.Any(g => g.CurrentHit.Collider is null))
            throw new InvalidOperationException($"{flying} bullets fly; every gun should have hit its target.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWith50BulletsInFlight() => _host.Step();
}
