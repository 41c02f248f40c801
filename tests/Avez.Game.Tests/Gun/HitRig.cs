using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Gun;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Game.Tests.Guns;

/// <summary>
/// A scene with a quiet scene manager (no player) holding the pools of one hit effect, one death effect and a
/// pooled target, and a bullet whose effect table shows the hit effect on every surface.
/// </summary>
internal sealed class HitRig
{
    /// <param name="effectTimeout">When set, the hit effect times itself out as the shipped ones do, after this many seconds.</param>
    public HitRig(float? effectTimeout = null)
    {
        GameDefinitions.Ensure();
        var root = new GameObject("SceneManager");
        root.SetActive(false);
        var manager = root.AddComponent<SceneManager>();
        // Only its pools are wanted here: no player, no start-up.
        manager.Enabled = false;
        Pools = root.AddComponent<PoolManager>();
        manager.m_PoolManager = Pools;
        var sparks = Template("Sparks");
        if (effectTimeout is { } timeout)
            sparks.GameObject.AddComponent<DestroyAfterTime>().m_Time = timeout;
        HitFXPool = AddPool(root, sparks, 4);
        DeathFXPool = AddPool(root, Template("Blast"), 1);
        var target = Template("Drone");
        target.GameObject.AddComponent<SphereCollider>().Radius = 1f;
        var hittable = target.GameObject.AddComponent<Hittable>();
        hittable.m_Immortal = false;
        hittable.m_Health = 10f;
        TargetPool = AddPool(root, target, 1);
        root.SetActive(true);
        Pools.Init();

        var bulletObject = new GameObject("BulletTable");
        Bullet = bulletObject.AddComponent<HitFXTable>();
        Bullet.m_HitFX.Add(new HitFXMaterialPair { m_MaterialType = Hittable.MaterialType.DEFAULT, m_FX = HitFXPool.m_Template!.GameObject });
    }

    public PoolManager Pools { get; }

    public ObjectPool HitFXPool { get; }

    public ObjectPool DeathFXPool { get; }

    public ObjectPool TargetPool { get; }

    public HitFXTable Bullet { get; }

    /// <summary>Hit effects taken from the pool and not yet given back.</summary>
    public int LiveHitFX => HitFXPool.m_Size - HitFXPool.Count;

    /// <summary>A mortal 10-health target from its pool.</summary>
    public Hittable TakeTarget(Vector3 position = default) =>
        TargetPool.GetObject(position, Quaternion.Identity, null)!.GetComponent<Hittable>()!;

    /// <summary>A hit on the surface facing the shooter, carrying the rig's effect table.</summary>
    public Hittable.TimedHit Shot(float time, float damage) =>
        new(time, damage, true, new Vector3(0, 0, -1), new Vector3(0, 0, -1), Bullet);

    /// <summary>A blast: no surface point, no table.</summary>
    public static Hittable.TimedHit Blast(float time, float damage) => new(time, damage, false, Vector3.Zero, Vector3.Zero, null);

    private static PooledObject Template(string name) => GameObject.CreateTemplate(name).AddComponent<PooledObject>();

    private static ObjectPool AddPool(GameObject root, PooledObject template, int size)
    {
        var go = new GameObject(template.Name + "Pool");
        go.Transform.SetParent(root.Transform, false);
        var pool = go.AddComponent<ObjectPool>();
        pool.m_Template = template;
        pool.m_Size = size;
        return pool;
    }
}
