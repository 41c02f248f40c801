using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Gun;

namespace Avez.Benchmarks;

/// <summary>The pieces the combat benchmarks share: a wall of metal targets and a row of enemy guns firing down range.</summary>
internal static class CombatRig
{
    /// <summary>
    /// Immortal metal targets in rows of 20, 30 units out, each with the shooter's hit record the benchmark reuses
    /// (so only the target's own cost is measured).
    /// </summary>
    public static (Hittable[] Targets, Hittable.TimedHit[] Hits) MetalTargets(int count, HitFXTable table, bool hitFX)
    {
        var targets = new Hittable[count];
        var hits = new Hittable.TimedHit[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("Target" + i) { Tag = Tags.Enemy_AerialDroneDefault };
            go.Transform.Position = new Vector3(i % 20, i / 20, 30);
            go.AddComponent<SphereCollider>();
            var target = go.AddComponent<Hittable>();
            target.m_MaterialType = Hittable.MaterialType.METAL;
            target.m_HitFX = hitFX;
            target.m_LimitInstances = true;
            target.m_Immortal = true;
            target.m_Health = 100f;
            targets[i] = target;
            hits[i] = new Hittable.TimedHit(0f, 1f, true, go.Transform.Position, -Vector3.UnitZ, table);
        }
        return (targets, hits);
    }

    /// <summary>
    /// Hits the targets whose turn it is in this frame of a second of <paramref name="framesPerSecond"/> frames, so
    /// that each target is hit once a second and the hits are spread evenly over the frames.
    /// </summary>
    public static void HitTheirTurn(Hittable[] targets, Hittable.TimedHit[] hits, int frame, int framesPerSecond)
    {
        for (var i = frame % framesPerSecond; i < targets.Length; i += framesPerSecond)
        {
            var hit = hits[i];
            hit.m_Time = 0.1f;
            targets[i].HitInTime(hit);
        }
    }

    /// <summary>
    /// Enemy guns 4 units apart from <paramref name="x0"/>, each with a big box target 300 units down range, set up
    /// by <paramref name="downRange"/>.
    /// </summary>
    public static List<GunController> EnemyGuns(int count, GunBullet bullet, float x0, string targetName, Action<Hittable> downRange)
    {
        var guns = new List<GunController>(count);
        for (var i = 0; i < count; i++)
        {
            var x = x0 + i * 4f;
            var gunObject = new GameObject("Gun" + i);
            gunObject.Transform.Position = new Vector3(x, 1f, 0f);
            var gun = gunObject.AddComponent<GunController>();
            gun.m_BulletTemplate = bullet;
            gun.m_PlayerGun = false;
            gun.m_Damage = 0.001f;
            gun.m_DamageDistance = 1000f;
            gun.Init(null);
            guns.Add(gun);
            var target = new GameObject(targetName + i);
            target.Transform.Position = new Vector3(x, 1f, 300f);
            target.Transform.LocalScale = new Vector3(2f);
            target.AddComponent<BoxCollider>();
            downRange(target.AddComponent<Hittable>());
        }
        return guns;
    }
}
