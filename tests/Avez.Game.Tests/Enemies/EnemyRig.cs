using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using Gun;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Game.Tests.Enemies;

/// <summary>A gun that remembers the directions it was told to fire along.</summary>
internal sealed class RecordingGun : GunController
{
    public List<Vector3> Shots { get; } = new();

    public override void Shoot(Vector3 direction)
    {
        Shots.Add(direction);
        base.Shoot(direction);
    }
}

/// <summary>
/// Small pieces for enemy tests: a quiet scene manager (no player) whose pools are the templates given, machines of one
/// state, drones with a gun of their own, and targets.
/// </summary>
internal static class EnemyRig
{
    /// <summary>A scene manager that only holds pools: one pool of <paramref name="size"/> per template.</summary>
    public static PoolManager Pools(int size, params GameObject[] templates)
    {
        GameDefinitions.Ensure();
        var root = new GameObject("SceneManager");
        root.SetActive(false);
        var manager = root.AddComponent<SceneManager>();
        manager.Enabled = false;
        var pools = root.AddComponent<PoolManager>();
        manager.m_PoolManager = pools;
        foreach (var template in templates)
        {
            var go = new GameObject(template.Name + "Pool");
            go.Transform.SetParent(root.Transform, false);
            var pool = go.AddComponent<ObjectPool>();
            pool.m_Template = template.GetComponent<PooledObject>() ?? template.AddComponent<PooledObject>();
            pool.m_Size = size;
        }
        root.SetActive(true);
        pools.Init();
        return pools;
    }

    /// <summary>A machine on <paramref name="owner"/> whose one state runs <paramref name="actions"/>.</summary>
    public static Fsm Run(GameObject owner, params FsmAction[] actions)
    {
        var fsm = owner.AddComponent<Fsm>();
        var state = fsm.AddState("Run");
        foreach (var action in actions)
            state.With(action);
        return fsm;
    }

    /// <summary>A drone at <paramref name="position"/> with its gun (muzzle half a unit ahead of its centre).</summary>
    public static (GameObject Drone, RecordingGun Gun) ArmedDrone(Vector3 position)
    {
        var drone = new GameObject("Drone");
        drone.Transform.Position = position;
        var gunObject = new GameObject("Gun");
        gunObject.Transform.SetParent(drone.Transform, false);
        gunObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var gun = gunObject.AddComponent<RecordingGun>();
        gun.m_PlayerGun = false;
        gun.m_DamageDistance = 100f;
        gun.m_Ammo = 1000;
        gun.Init(null);
        return (drone, gun);
    }

    /// <summary>The player's stand-in: a "Player"-tagged sphere the drones can see.</summary>
    public static GameObject PlayerBody(Vector3 position, float radius = 0.5f)
    {
        GameDefinitions.Ensure();
        var body = new GameObject("PlayerBody") { Tag = Tags.Player };
        body.Transform.Position = position;
        body.AddComponent<Avez.Engine.Physics.SphereCollider>().Radius = radius;
        return body;
    }

    public static FsmGameObject Var(GameObject? go) => new() { Value = go };
}
