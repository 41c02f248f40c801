using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Gun;
using QuarlFramework.Core.ObjectPooling;

namespace Avez.Game.Tests.Guns;

/// <summary>
/// Steady fire makes no garbage: pooled bullets flying, timed hits (the shooter's own records) landing, hit effects
/// shown and given back. A gun's shot that hits makes its hit record, which is not part of this.
/// </summary>
public sealed class SteadyFireAllocationTests : HeadlessTest
{
    [Fact]
    public void Targets_hit_every_second_by_a_gun_firing_pooled_bullets_allocate_nothing_once_warm()
    {
        var rig = new HitRig();
        var bullet = GameObject.CreateTemplate("Bullet");
        bullet.AddComponent<PooledObject>();
        bullet.AddComponent<GunBullet>().m_BulletSpeed = 40f;
        var holder = new GameObject("BulletPool");
        holder.Transform.SetParent(rig.Pools.Transform, false);
        var bulletPool = holder.AddComponent<ObjectPool>();
        bulletPool.m_Template = bullet.GetComponent<PooledObject>();
        bulletPool.m_Size = 16;
        rig.Pools.Init();
        var gun = new GameObject("EnemyGun").AddComponent<GunController>();
        gun.m_PlayerGun = false;
        gun.m_BulletTemplate = bullet.GetComponent<GunBullet>();
        gun.m_Ammo = 1_000_000;
        gun.Init(null);

        var targets = new List<(Hittable Target, Hittable.TimedHit Hit)>();
        for (var i = 0; i < 12; i++)
        {
            var go = new GameObject("Target" + i);
            go.Transform.Position = new Vector3(i * 3f, 0f, 20f);
            go.AddComponent<SphereCollider>();
            var target = go.AddComponent<Hittable>();
            target.m_HitFX = true;
            target.m_Immortal = true;
            target.m_Health = 100f;
            targets.Add((target, rig.Shot(0.1f, 1f)));
        }

        void Frame(int frame)
        {
            if (frame % 10 == 0)
                gun.Shoot(-Vector3.UnitZ);
            var (target, hit) = targets[frame % targets.Count];
            if (frame % 5 == 0)
            {
                hit.m_Time = 0.1f;
                target.HitInTime(hit);
            }
            Host.Step();
        }

        var next = 0;
        for (; next < 240; next++)
            Frame(next);
        // Each window goes on from the frame the last one ended at.
        Assert.Equal(0, SteadyAllocations.Least(() =>
        {
            for (var end = next + 240; next < end; next++)
                Frame(next);
        }));
        Assert.True(rig.LiveHitFX > 0, "hit effects were showing");
    }
}
