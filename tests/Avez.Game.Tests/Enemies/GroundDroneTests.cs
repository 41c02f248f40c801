/*
 * Steps small scenes of waypoints, navigation agents and patrolling drones, and checks where the
 * drones end up and which state their machines reach. The constructor lays the 20 by 20 grid that
 * the agent tests walk on. Selector and Patroller build a drone together with its machine, whose
 * events lead to named states; tests step the host or send those events, then read the active
 * state, the stored choice or the position. Several checks follow SendEvent without a step, so
 * they rely on the transition running inside that call.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Navigation;
using Avez.Engine.Scripting;
using Enemies;
using SceneFlow;
using static Avez.Game.Tests.Enemies.EnemyRig;

namespace Avez.Game.Tests.Enemies;

/// <summary>Ground drones: waypoint reservations, the agent walk and its finish rules, the agent-animator coupling, patrols.</summary>
public sealed class GroundDroneTests : HeadlessTest
{
    private readonly NavGrid _grid;

    public GroundDroneTests()
    {
        GameDefinitions.Ensure();
        // Kept in a field because the walk test blocks cells on it and rebuilds it before placing
        // its agent.
        _grid = new GameObject("Ground").AddComponent<NavGrid>();
        _grid.Width = 20;
        _grid.Depth = 20;
    }

    private static GameObject Spot(string name, Vector3 at)
    {
        // The tag is what the selecting action looks for. No waypoint controller is added here,
        // yet the tests find one on the spot once a selection has run.
        var spot = new GameObject(name) { Tag = Tags.TerrestrialDroneWaypoint };
        spot.Transform.Position = at;
        return spot;
    }

    private static (GameObject Drone, SelectTerrestrialDroneWaypointWithTag Select, Fsm Fsm) Selector(Vector3 at)
    {
        var drone = new GameObject("Drone");
        drone.Transform.Position = at;
        var select = new SelectTerrestrialDroneWaypointWithTag { m_StoreResult = new FsmGameObject() };
        var fsm = drone.AddComponent<Fsm>();
        // "Again" leads back into the same state, so the action runs anew while its earlier choice
        // is still stored and reserved.
        fsm.AddState("Select").With(select).On("Again", "Select");
        return (drone, select, fsm);
    }

    [Fact]
    public void Two_drones_choosing_in_the_same_frame_take_different_spots_nearest_first()
    {
        var near = Spot("Near", new Vector3(2f, 0f, 0f));
        var middle = Spot("Middle", new Vector3(5f, 0f, 0f));
        Spot("Far", new Vector3(9f, 0f, 0f));
        var first = Selector(Vector3.Zero);
        var second = Selector(Vector3.Zero);
        // Both machines choose during this one step from the same place. The first reserves the
        // spot at distance 2, and the second must already see that and take the one at 5.
        Host.Step();
        Assert.Equal(near, first.Select.m_StoreResult.Value);
        Assert.Equal(middle, second.Select.m_StoreResult.Value);

        // Choosing again, the first never takes the spot it stands on: it moves to the next free one, freeing its own.
        first.Fsm.SendEvent("Again");
        // Near is the drone's own spot and Middle belongs to the second drone, which leaves Far,
        // although it is the most distant.
        Assert.Equal("Far", first.Select.m_StoreResult.Value!.Name);
        Assert.False(near.GetComponent<TerrestrialDroneWaypointController>()!.IsOccupied());
    }

    [Fact]
    public void A_drone_whose_spot_is_the_only_free_one_keeps_it()
    {
        var only = Spot("Only", new Vector3(3f, 0f, 0f));
        var (_, select, fsm) = Selector(Vector3.Zero);
        Host.Step();
        // The drone's own reservation makes the spot look taken and there is no other to move to.
        // The choice must fall back to the current spot and keep it reserved.
        fsm.SendEvent("Again");
        Assert.Equal(only, select.m_StoreResult.Value);
        Assert.True(only.GetComponent<TerrestrialDroneWaypointController>()!.IsOccupied());
    }

    [Fact]
    public void A_spot_whose_drone_was_switched_off_is_free_again()
    {
        var spot = Spot("Spot", new Vector3(3f, 0f, 0f));
        var (dead, _, _) = Selector(Vector3.Zero);
        Host.Step();
        // Switching the drone off sends no event, so the reservation has to lapse without a
        // transition. The new drone has no other spot to take, so its result shows whether that
        // happened.
        dead.SetActive(false);
        var (_, select, _) = Selector(Vector3.Zero);
        Host.Step();
        Assert.Equal(spot, select.m_StoreResult.Value);
    }

    /// <summary>
    /// Drones start at z = 2 and the wall stands at z = 12: a target at 10 can be reached, 15 and
    /// 18 lie behind the wall, and 2 is the starting point itself. A time limit of 0 ends the walk
    /// at once when the drone isn't told to walk till it arrives; in the other rows the same 0 has
    /// no such effect.
    /// </summary>
    public static TheoryData<string, float, bool, float, float, bool> Walks => new()
    {
        // what, stopping distance, walk till arrived, time limit, target z, with a synchroniser
        { "arrives at stopping distance 0", 0f, true, 0f, 10f, false },
        { "ends where an unreachable target is nearest", 0.2f, true, 0f, 15f, false },
        { "a time limit of 0 ends at once", 0.2f, false, 0f, 18f, false },
        { "a synchroniser standing at its goal ends the walk", 0.2f, true, 0f, 2f, true },
        { "a synchroniser walking straight ends it on arrival", 0.5f, true, 0f, 10f, true },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Walks_always_end(string what, float stopping, bool tillArrived, float timeLimit, float targetZ, bool synchronised)
    {
        // A wall across the yard at z = 12 keeps the far side out of reach.
        _grid.Blocked.Add(new NavCellRect(0, 12, 20, 1));
        // The blocked strip is one cell deep and as wide as the grid, so there is no way round it.
        // Rebuilding before the agent is added means its path is planned with the wall in place.
        _grid.Rebuild();
        var drone = new GameObject("Drone");
        drone.Transform.Position = new Vector3(2f, 0f, 2f);
        var agent = drone.AddComponent<NavMeshAgent>();
        if (synchronised)
            drone.AddComponent<NavmeshAnimatorMovementIntegration>();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(2f, 0f, targetZ);
        var walk = new AgentWalkTowardsTarget
        {
            m_Target = Var(target),
            m_AnimationSyncronizerObject = Var(synchronised ? drone : null),
            m_StoppingDistance = stopping,
            m_WalkTillArrived = tillArrived,
            m_TimeWalking = timeLimit,
            m_FinishedEvent = "Arrived",
        };
        var fsm = drone.AddComponent<Fsm>();
        fsm.AddState("Walk").With(walk).On("Arrived", "There");
        fsm.AddState("There");
        // The limit of 1200 frames is what turns a walk without an end into a failing test; the
        // row's text names the case.
        var frames = Host.StepUntil(() => fsm.ActiveStateName == "There", 1200, what);
        var at = drone.Transform.Position;
        // This case has to be tested first, since its target at 18 also lies beyond the wall and
        // would match the next branch. The unreachable target just has to leave the drone short of
        // the wall, and the others must end within the stopping distance plus 0.3, such as 0.8 for
        // a stopping distance of 0.5.
        if (timeLimit == 0f && !tillArrived)
            Assert.True(frames <= 2, $"{what}: took {frames} frames");
        else if (targetZ > 12f)
            Assert.True(at.Z < 12f, $"{what}: it stands at {at}");
        else
            Assert.True(Vector3.Distance(at, target.Transform.Position) <= stopping + 0.3f, $"{what}: it stands at {at}");
    }

    /// <summary>
    /// One bearing lies past the turning threshold and one within it. Past it the signed angle is
    /// reported as the turn and the drone doesn't walk; within it the reported turn is 0.
    /// </summary>
    [Theory]
    [InlineData(-20f, -20f, false)]
    [InlineData(10f, 0f, true)]
    public void The_coupling_turns_on_the_spot_past_its_threshold_and_walks_straight_within_it(float bearing, float turn, bool walks)
    {
        var drone = new GameObject("Drone");
        drone.Transform.Position = new Vector3(10f, 0f, 2f);
        var agent = drone.AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        var coupling = drone.AddComponent<NavmeshAnimatorMovementIntegration>();
        var heading = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, bearing, 0f));
        Host.Step();
        // Twelve units along either bearing stay on the grid: from (10, 2), a bearing of -20
        // degrees ends near (5.9, 13.3).
        agent.SetDestination(drone.Transform.Position + heading * 12f);
        Host.StepSeconds(0.4f);
        Assert.Equal(turn, coupling.TurnAmount, 0.5f);
        Assert.Equal(walks, coupling.m_ShouldMove);
        // When walking, the coupling turns the drone itself towards the agent. On the spot it
        // merely reports the turn, so the transform keeps facing exactly along Z.
        if (walks)
            Assert.True(Vector3.Dot(drone.Transform.Forward, heading) > 0.999f, "it turned to walk straight at the agent");
        else
            Assert.Equal(Vector3.UnitZ, drone.Transform.Forward);
    }

    private static (GameObject Drone, Fsm Fsm, PatrolPositions Patrol) Patroller(bool restartOnEnable)
    {
        // Starting from the origin, the points make three legs of 10 units, to be covered in 3 s.
        var points = new[] { new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f) }
            .Select((p, i) => { var go = new GameObject("P" + i); go.Transform.Position = p; return Var(go); }).ToArray();
        var drone = new GameObject("Drone");
        var patrol = new PatrolPositions { m_PatrolPositions = points, m_TimeToCompletePatrol = 3f, m_FinishedPatrol = "Done" };
        var fsm = drone.AddComponent<Fsm>();
        fsm.RestartOnEnable = restartOnEnable;
        fsm.AddState("Patrol").With(patrol).On("Leave", "Rest").On("Done", "Finished");
        fsm.AddState("Rest");
        fsm.AddState("Finished");
        return (drone, fsm, patrol);
    }

    [Fact]
    public void A_patrol_left_early_stops_where_it_is_and_sends_nothing_later()
    {
        var (drone, fsm, _) = Patroller(restartOnEnable: false);
        Host.StepSeconds(1f);
        fsm.SendEvent("Leave");
        // Read straight after the event, with no step between, so the patrol must have stopped
        // when its state was left.
        var stoppedAt = drone.Transform.Position;
        // Two seconds of the patrol were left. Waiting three gives a tween that survived the exit
        // time to move the drone.
        Host.StepSeconds(3f);
        Assert.Equal(stoppedAt, drone.Transform.Position);
        Assert.Equal("Rest", fsm.ActiveStateName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_switched_off_patroller_takes_its_patrol_with_it_and_a_reused_one_runs_one_fresh_patrol(bool restartOnEnable)
    {
        var (drone, fsm, patrol) = Patroller(restartOnEnable);
        Host.StepSeconds(1f);
        // The reference is taken now because the action drops or replaces its tween later, and the
        // old one must still be checked for being killed.
        var first = patrol.Tween;
        Assert.NotNull(first);
        drone.SetActive(false);
        Host.Step(2);
        Assert.True(first.IsKilled);
        // The drone is moved while switched off, as a pool would do. At x = 5 it stands between
        // the origin and the first point, so a fresh patrol must increase X.
        drone.Transform.Position = new Vector3(5f, 0f, 0f);
        drone.SetActive(true);
        Host.Step(2);
        if (restartOnEnable)
        {
            // Started over from where the pool put it: one new tween, heading for the first point.
            Assert.NotNull(patrol.Tween);
            Assert.NotSame(first, patrol.Tween);
            Assert.True(drone.Transform.Position.X > 5f);
        }
        else
        {
            // Without a restart the machine is still in its patrol state but has no tween, so the
            // drone stays where it was put and the state doesn't end.
            Assert.Null(patrol.Tween);
            Assert.Equal(new Vector3(5f, 0f, 0f), drone.Transform.Position);
        }
        // Longer than a full patrol of 3 s, so a restarted one has time to finish.
        Host.StepSeconds(4f);
        Assert.Equal(restartOnEnable ? "Finished" : "Patrol", fsm.ActiveStateName);
    }

    [Fact]
    public void A_patrol_whose_end_brings_its_state_straight_back_runs_its_next_pass_in_full()
    {
        var (drone, fsm, patrol) = Patroller(restartOnEnable: false);
        // "Done" goes to a state with nothing to do, whose FINISHED comes straight back to the patrol.
        fsm.States[0].Transitions.Clear();
        fsm.States[0].On("Done", "Bounce");
        fsm.AddState("Bounce").On(FsmEvent.Finished, "Patrol");
        var look = new GameObject("Look");
        // The target lies well off the route, so facing it can't be mistaken for facing along the
        // path.
        look.Transform.Position = new Vector3(-20f, 0f, 5f);
        patrol.m_LookAtTarget = Var(look);
        // The first pass takes 3 s, so this lands about half a second into the second.
        Host.StepSeconds(3.5f);
        Assert.Equal("Patrol", fsm.ActiveStateName);
        // Ending the first pass leads back into the same action. Its clean-up must not mark the
        // new pass finished or take away its tween.
        Assert.False(patrol.IsFinished);
        Assert.NotNull(patrol.Tween);
        var toLook = Vector3.Normalize(look.Transform.Position - drone.Transform.Position);
        Assert.True(Vector3.Dot(drone.Transform.Forward, toLook) > 0.999f, "the second pass still looks at its target");
    }

    /// <summary>
    /// With a radius of 0 the point must coincide with the target. The finite check below catches a
    /// zero length that was divided by.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void A_surrounding_point_lies_on_the_sphere_round_the_target(float radius)
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        var pick = new GetSurroundingPosition
        {
            m_Target = Var(target), m_ResultPosition = new FsmVector3(), m_Radius = radius, m_MinHeight = 0f, m_MaxHeight = 0f,
            m_MinAngle = -40f, m_MaxAngle = 40f, m_FoundPositionEvent = "Found",
        };
        var fsm = Run(new GameObject("Drone"), pick);
        fsm.States[0].On("Found", "Done");
        fsm.AddState("Done");
        // The position has to be picked and the event sent within this single frame.
        Host.Step();
        Assert.Equal("Done", fsm.ActiveStateName);
        var result = pick.m_ResultPosition.Value;
        Assert.True(VectorMath.IsFinite(result));
        // The distance is compared instead of a fixed point, because the angle may fall anywhere
        // between -40 and 40.
        Assert.Equal(radius, Vector3.Distance(result, target.Transform.Position), 0.001f);
    }
}
