/*
 * Measures one simulation frame of a battle between two kinds of enemy, both driven by state
 * machines. Setup builds the bullet pool, the player and the navigation grid first, because the
 * drones refer to them, then adds the drones and runs 2,400 frames so that timing starts in
 * mid-battle. Aerial drones cycle through a shooting run, the choice of a new start point and a
 * move to it; ground drones swap between two walking states. The benchmark only steps the shared
 * host, so the battle carries on from one call to the next.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Navigation;
using Avez.Engine.Physics;
using Avez.Engine.Scripting;
using BenchmarkDotNet.Attributes;
using Drone;
using Enemies;
using Gun;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Benchmarks;

/// <summary>
/// A battle's worth of enemies: 300 aerial drones flying fly-by runs round the player (their machines, tilt and guns
/// firing pooled bullets), and 100 ground drones walking back and forth between posts facing the player (agents,
/// agent-animator couplings, walk actions). One benchmark operation is one frame of simulation.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    private const int FramesPerSecond = 60;
    private HeadlessHost _host = null!;

    [Params(300)]
    public int AerialDrones { get; set; }

    [Params(100)]
    public int GroundDrones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / FramesPerSecond);
        Avez.Game.GameDefinitions.Ensure();
        var bullet = GameObject.CreateTemplate("Bullet");
        bullet.AddComponent<PooledObject>();
        bullet.AddComponent<GunBullet>().m_BulletSpeed = 60f;
        var root = new GameObject("SceneManager");
        // The hierarchy stays inactive while it is put together, so its components have their
        // fields set before they come alive at SetActive(true).
        root.SetActive(false);
        var manager = root.AddComponent<SceneManager>();
        // The manager remains disabled when the root is activated; Setup calls the pool manager's
        // Init itself further down.
        manager.Enabled = false;
        manager.m_PoolManager = root.AddComponent<PoolManager>();
        var holder = new GameObject("BulletPool");
        holder.Transform.SetParent(root.Transform, false);
        var pool = holder.AddComponent<ObjectPool>();
        pool.m_Template = bullet.GetComponent<PooledObject>();
        // Every drone shooting twice a second, each bullet flying under two seconds: room for all of them.
        pool.m_Size = AerialDrones * 4;
        root.SetActive(true);
        manager.m_PoolManager.Init();

        var player = new GameObject("Player") { Tag = Tags.Player };
        var head = new GameObject("Head");
        head.Transform.SetParent(player.Transform, false);
        // The guns aim at this head, 1.7 above the player's origin, while the surrounding
        // positions are picked round the player object.
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        var grid = new GameObject("Ground").AddComponent<NavGrid>();
        grid.Origin = new Vector3(-50f, 0f, -50f);
        grid.Width = 100;
        grid.Depth = 100;

        var inclination = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, -1.5f), new Keyframe(1f, 2.5f), new Keyframe(1.4f, 5f));
        for (var i = 0; i < AerialDrones; i++)
            AerialDrone(i, bullet.GetComponent<GunBullet>()!, head, player, inclination);
        for (var i = 0; i < GroundDrones; i++)
            GroundDrone(i, player);

        // Warm up: long enough for every drone to have run, fled, swung out and run again, and every walker to have
        // turned at both ends, so pools, paths and routines are all in use.
        _host.Step(40 * FramesPerSecond);
    }

    private static void AerialDrone(int i, GunBullet bullet, GameObject head, GameObject player, AnimationCurve inclination)
    {
        // Steps of 137.5 degrees spread the drones round the player without lining them up: drones
        // 0 to 3 stand at 0, 137.5, 275 and 412.5, which is 52.5 after a full turn.
        var angle = i * 137.5f;
        var drone = new GameObject("AerialDrone" + i) { Layer = Avez.Game.GameDefinitions.EnemyLayer };
        // Heights run from 6 to 12 and distances from 25 to 35. As 7 and 11 share no factor, a
        // pair of height and distance comes back only after 77 drones.
        drone.Transform.Position = Vector3.Transform(new Vector3(0f, 6f + i % 7, 25f + i % 11), Rotations.Euler(0f, angle, 0f));
        drone.AddComponent<SphereCollider>().Radius = 0.75f;
        var body = new GameObject("Body");
        body.Transform.SetParent(drone.Transform, false);
        var tilt = body.AddComponent<AerialDroneInclinationController>();
        tilt.m_Intensity = 12f;
        tilt.m_RotationReference = drone.Transform;
        var gunObject = new GameObject("Gun");
        gunObject.Transform.SetParent(drone.Transform, false);
        var gun = gunObject.AddComponent<GunController>();
        gun.m_PlayerGun = false;
        gun.m_BulletTemplate = bullet;
        // At one shot each half second, a million rounds would last about 500,000 seconds of game
        // time, so ammunition does not limit the run.
        gun.m_Ammo = 1_000_000;
        // The mask has just the bit of the enemy layer, the layer the drones themselves are on.
        gun.m_RaycastExclusionLayers = 1 << Avez.Game.GameDefinitions.EnemyLayer;
        gun.Init(null);

        var fsm = drone.AddComponent<Fsm>();
        fsm.FsmName = "Drone";
        // The states share this variable by its name: PickStart names it as the place for its
        // result and Reposition names it as the target to move to.
        var runStart = fsm.Variables.Add(new FsmVector3 { Name = "RunStart" });
        // Fly-by times of 5, 6 and 7 seconds keep neighbouring drones from moving through their
        // states in step, which spreads the work over the frames.
        fsm.AddState("Run").With(new PassbyShoot
        {
            m_Gun = new FsmGameObject { Value = gunObject }, m_Target = new FsmGameObject { Value = head },
            m_FlybyTime = 5f + i % 3, m_DelayBetweenShots = 0.5f, m_Inclination = inclination, m_TimeFleeing = 2.5f,
            m_PointInTrajectoryToShoot = 0.35f, m_SoundGroupName = "",
        }).On(FsmEvent.Finished, "PickStart");
        // The event string given to an action has to equal the one in its On call, or the machine
        // would stay in that state.
        fsm.AddState("PickStart").With(new GetSurroundingPosition
        {
            m_Target = new FsmGameObject { Value = player }, m_ResultPosition = new FsmVector3 { Name = "RunStart" },
            m_Radius = 28f, m_MinHeight = 4f, m_MaxHeight = 9f, m_MinAngle = -70f, m_MaxAngle = 70f, m_FoundPositionEvent = "Found",
        }).On("Found", "Reposition");
        fsm.AddState("Reposition").With(new LerpToPosition
        {
            m_TargetVector = new FsmVector3 { Name = runStart.Name }, m_Velocity = 0.02f, m_FinishedLerpingEvent = "Arrived",
        }).On("Arrived", "Run");
    }

    private static void GroundDrone(int i, GameObject player)
    {
        // Twenty columns, 4 apart, run from x = -40 to 36. A hundred drones fill five rows, 6
        // apart, from z = -30 to -6; drone 25, for example, stands at (-20, 0, -24).
        var x = -40f + i % 20 * 4f;
        var z = -30f + i / 20 * 6f;
        var drone = new GameObject("GroundDrone" + i) { Layer = Avez.Game.GameDefinitions.EnemyLayer };
        drone.Transform.Position = new Vector3(x, 0f, z);
        drone.AddComponent<CapsuleCollider>();
        var agent = drone.AddComponent<NavMeshAgent>();
        agent.Speed = 2.2f;
        drone.AddComponent<NavmeshAnimatorMovementIntegration>();
        var near = Post("PostA" + i, new Vector3(x, 0f, z + 1f));
        // The posts are 2 apart in x and 4 in z, about 4.5 units in all, so at speed 2.2 a leg
        // takes roughly two seconds, well inside the 7 given as walking time. The far post also
        // stops 1 short of the next row.
        var far = Post("PostB" + i, new Vector3(x + 2f, 0f, z + 5f));
        var fsm = drone.AddComponent<Fsm>();
        fsm.FsmName = "Drone";
        fsm.AddState("ToFar").With(Walk(drone, far, player)).On("Arrived", "ToNear");
        fsm.AddState("ToNear").With(Walk(drone, near, player)).On("Arrived", "ToFar");
    }

    private static GameObject Post(string name, Vector3 at)
    {
        var post = new GameObject(name);
        post.Transform.Position = at;
        return post;
    }

    /// <summary>
    /// Each call makes a new action, so no two states or drones share one and its running state.
    /// </summary>
    private static AgentWalkTowardsTarget Walk(GameObject drone, GameObject to, GameObject player) => new()
    {
        m_AnimationSyncronizerObject = new FsmGameObject { Value = drone }, m_Target = new FsmGameObject { Value = to },
        m_FaceTarget = new FsmGameObject { Value = player }, m_ShouldFaceTarget = true, m_KeepVertical = true,
        m_StoppingDistance = 0.2f, m_TimeWalking = 7f, m_FinishedEvent = "Arrived",
    };

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of 400 enemies fighting.</summary>
    [Benchmark]
    public void Battle() => _host.Step();
}
