/*
 * Runs the aerial drone's behaviours one at a time on a rig whose gun records the direction of
 * each shot, and checks their timing, aim and end. EnemyRig supplies the armed drone, the player
 * body, the pools and Run, which starts a behaviour on an object. Timed checks stop just before
 * and just after a deadline, so a behaviour ending too early fails as surely as one ending too
 * late. The sound loops are counted through a recording backend, and the tilt is read from a child
 * of the moving drone.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Scripting;
using Drone;
using Enemies;
using static Avez.Game.Tests.Enemies.EnemyRig;

namespace Avez.Game.Tests.Enemies;

/// <summary>The aerial drone's fly-by run, its warning-shot volley, its sound loop and its tilt.</summary>
public sealed class AerialDroneTests : HeadlessTest
{
    /// <summary>
    /// The constant inclination curve makes the whole run keep one height: 0 flies straight at the
    /// target, more passes above it. Shots are 0.1 s apart and the flight afterwards lasts one
    /// second, which the waits in the tests are built around.
    /// </summary>
    private static PassbyShoot FlybyRun(GameObject gun, GameObject target, float height, float flybyTime = 2f) => new()
    {
        m_Gun = Var(gun),
        m_Target = Var(target),
        m_FlybyTime = flybyTime,
        m_DelayBetweenShots = 0.1f,
        m_Inclination = AnimationCurve.Constant(0f, 1f, height),
        m_TimeFleeing = 1f,
        m_PointInTrajectoryToShoot = 0.1f,
    };

    [Fact]
    public void A_run_straight_at_the_player_flees_after_its_first_shot()
    {
        var target = new GameObject("Target");
        var (drone, gun) = ArmedDrone(new Vector3(0f, 0f, 20f));
        var run = FlybyRun(gun.GameObject, target, height: 0f);
        Run(drone, run);

        // The state is polled frame by frame, so the checks that follow see the drone at the start
        // of its flight; 600 steps without it fail the test.
        Host.StepUntil(() => run.CurrentState == PassbyShoot.FlybyState.FLEE, 600, "the flee");
        Assert.Single(gun.Shots);
        // Dead ahead along the run: the drone faces the target.
        Assert.True(Vector3.Dot(drone.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        // The flight lasts 1 s: at 0.9 s the run must still be going, at 1.1 s it must be over,
        // and no further shot may have been fired on the way out.
        Host.StepSeconds(0.9f);
        Assert.False(run.IsFinished);
        Host.StepSeconds(0.2f);
        Assert.True(run.IsFinished);
        Assert.Single(gun.Shots);
    }

    [Fact]
    public void A_pass_overhead_flees_once_behind_the_player_and_climbs_straight_on()
    {
        var target = new GameObject("Target");
        var (drone, gun) = ArmedDrone(new Vector3(0f, 0f, 20f));
        var run = FlybyRun(gun.GameObject, target, height: 3f);
        Run(drone, run);

        Host.StepUntil(() => run.CurrentState == PassbyShoot.FlybyState.FLEE, 2000, "the flee");
        Assert.True(gun.Shots.Count > 1, "it shot on its way in without fleeing");
        // It starts at z 20 with the target at the origin, so -20 means it has flown as far beyond
        // the player as it began in front.
        Assert.True(drone.Transform.Position.Z < -20f, $"it fled at z {drone.Transform.Position.Z}, before passing the player");
        var fleeAt = drone.Transform.Position;
        Host.StepSeconds(0.5f);
        Assert.True(drone.Transform.Position.Y > fleeAt.Y + 0.1f, "it climbs");
        // It turned to the player's side of the sky and climbs out over it.
        Assert.True(drone.Transform.Forward.Z > 0.5f, "it heads back over the player");
        Assert.True(drone.Transform.Forward.Y > 0.1f, "its nose comes up");
        // Together with the half second above this makes 1.1 s, just past the one second of
        // flight.
        Host.StepSeconds(0.6f);
        Assert.True(run.IsFinished);
    }

    [Fact]
    public void A_run_of_no_time_gives_no_NaN_logs_its_error_and_the_drone_keeps_its_pose()
    {
        var target = new GameObject("Target");
        var start = new Vector3(3f, 2f, 20f);
        var (drone, gun) = ArmedDrone(start);
        drone.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        // Progress along the run is measured against the fly-by time, which zero would turn into a
        // division by zero. The run must end with an error instead and leave position and heading
        // as they were set.
        var run = FlybyRun(gun.GameObject, target, height: 1f, flybyTime: 0f);
        Run(drone, run);
        Host.StepSeconds(1f);
        Assert.True(run.IsFinished);
        Assert.Equal(start, drone.Transform.Position);
        Assert.Equal(30f, drone.Transform.EulerAngles.Y, 0.01f);
        Assert.Empty(gun.Shots);
        Assert.Contains(Host.LogSink.Errors, e => e.Message.Contains("PassbyShoot", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Warning_shots_miss_by_the_angle_then_one_aimed_shot_follows_the_charge(int warningShots)
    {
        var charge = GameObject.CreateTemplate("Charge");
        // The effect's lifetime of one second is also how long the volley charges before its shot
        // interval begins.
        charge.AddComponent<DestroyAfterTime>().m_Time = 1f;
        var pools = Pools(2, charge);
        var player = PlayerBody(new Vector3(0f, 0f, 10f));
        var (drone, gun) = ArmedDrone(Vector3.Zero);
        var volley = new DroneShootBehavior
        {
            m_Gun = Var(gun.GameObject),
            m_ChargeShotVFX = Var(charge),
            m_WarningShots = warningShots,
            m_TimeBetweenShots = 0.5f,
            m_Target = Var(player),
        };
        Run(drone, volley);

        // Charging for 1 s, then a shot every 0.5 s: the warning shots at 1.5 s, 2 s, ..., the aimed one after them.
        Host.StepSeconds(1.4f);
        Assert.Empty(gun.Shots);
        // With two warning shots this reaches 2.4 s, after those at 1.5 and 2 s but before the
        // aimed one at 2.5 s. With none it adds nothing, and the aimed shot comes at 1.5 s.
        Host.StepSeconds(warningShots * 0.5f);
        Assert.Equal(warningShots, gun.Shots.Count);
        Assert.False(volley.IsFinished);
        Host.StepSeconds(0.2f);
        Assert.Equal(warningShots + 1, gun.Shots.Count);
        Assert.True(volley.IsFinished);
        // Every warning shot is off the line to the player by 15 degrees, and only the last one
        // points straight at the player.
        for (var i = 0; i < warningShots; i++)
            Assert.Equal(15f, VectorMath.Angle(gun.Shots[i], Vector3.UnitZ), 0.01f);
        Assert.Equal(0f, VectorMath.Angle(gun.Shots[^1], Vector3.UnitZ), 0.01f);
        // Another second without a shot shows that the volley is really over, and by then the
        // charge effect is back in its pool.
        Host.StepSeconds(1f);
        Assert.Equal(warningShots + 1, gun.Shots.Count);
        Assert.Equal(2, pools.PoolOf(charge)!.Count);
    }

    [Fact]
    public void Without_a_line_of_sight_the_volley_ends_at_once_and_charges_nothing()
    {
        var charge = GameObject.CreateTemplate("Charge");
        charge.AddComponent<DestroyAfterTime>().m_Time = 1f;
        var pools = Pools(2, charge);
        var player = PlayerBody(new Vector3(0f, 0f, 10f));
        var wall = new GameObject("Wall");
        // Halfway between the drone at the origin and the player at 10, and wide enough to block
        // the line between them.
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<Avez.Engine.Physics.BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        var (drone, gun) = ArmedDrone(Vector3.Zero);
        var volley = new DroneShootBehavior
        {
            m_Gun = Var(gun.GameObject), m_ChargeShotVFX = Var(charge), m_WarningShots = 1, m_TimeBetweenShots = 0.1f, m_Target = Var(player),
        };
        Run(drone, volley);
        // With a clear view the volley would need 1 s of charging and two intervals of 0.1 s, so
        // being finished after one second means it gave up before firing. The untouched pool shows
        // that no charge was taken out.
        Host.StepSeconds(1f);
        Assert.True(volley.IsFinished);
        Assert.Empty(gun.Shots);
        Assert.Equal(2, pools.PoolOf(charge)!.Count);
    }

    /// <summary>
    /// Points the mixer at the given backend and registers a group that holds a single clip, so
    /// each play recorded under HumClip is one round of the loop.
    /// </summary>
    private static SoundGroup Hum(NullAudioBackend backend, float length)
    {
        var mixer = AudioSystem.Current;
        mixer.Backend = backend;
        // A looping group, as the drones' hum is: each play of the loop must still end.
        var group = new SoundGroup { Name = "Hum", Loop = true, Spatial = false };
        group.Variations.Add(new SoundVariation { Clip = AudioClip.Silence("HumClip", length, sampleRate: 8000) });
        mixer.AddGroup(group);
        return group;
    }

    [Fact]
    public void A_sound_loop_of_two_loops_plays_three_times_and_finishes_with_the_last()
    {
        var backend = new NullAudioBackend();
        Hum(backend, 0.2f);
        // The loop count is the number of repeats after the first play, hence 2 + 1 = 3. Equal
        // minimum and maximum take the chance out of the pause.
        var loop = new PlaySoundGroupLoop { m_Event = "Hum", m_MinRandomTime = 0.1f, m_MaxRandomTime = 0.1f, m_Loops = 2 };
        Run(new GameObject("Drone"), loop);
        Host.StepUntil(() => loop.IsFinished, 600, "the loop's end");
        Assert.Equal(3, backend.PlaysOf("HumClip").Count());
        // Time enough for several more rounds of 0.2 s and 0.1 s, so a loop that failed to stop
        // would show.
        Host.StepSeconds(2f);
        Assert.Equal(3, backend.PlaysOf("HumClip").Count());
    }

    [Fact]
    public void A_sound_loop_cut_off_by_leaving_its_state_plays_again_when_the_state_comes_back()
    {
        var backend = new NullAudioBackend();
        // A clip of 5 s cannot end within this test, so the second play can come only from
        // entering the state again, not from the first one running out.
        Hum(backend, 5f);
        var loop = new PlaySoundGroupLoop { m_Event = "Hum", m_MinRandomTime = 0.05f, m_MaxRandomTime = 0.05f, m_Endless = true };
        var fsm = new GameObject("Drone").AddComponent<Fsm>();
        fsm.AddState("Hum").With(loop).On("Away", "Quiet");
        fsm.AddState("Quiet").On("Back", "Hum");
        Host.StepSeconds(0.2f);
        Assert.Equal(1, loop.Plays);
        fsm.SendEvent("Away");
        // Lets the machine settle in Quiet before it is sent back, so that the loop's state is
        // really left.
        Host.Step();
        fsm.SendEvent("Back");
        Host.StepSeconds(0.2f);
        Assert.Equal(2, loop.Plays);
    }

    [Theory]
    [InlineData(0f, 0f, 0.1f, -1f)]
    [InlineData(0f, 0.1f, 0f, 0f)]
    public void The_tilt_leans_into_the_motion_and_a_vertical_move_keeps_it_finite(float dx, float dy, float dz, float sign)
    {
        var drone = new GameObject("Drone");
        var body = new GameObject("Body");
        body.Transform.SetParent(drone.Transform, false);
        var tilt = body.AddComponent<AerialDroneInclinationController>();
        tilt.m_Intensity = 10f;
        // One frame at rest before the motion starts.
        Host.Step();
        // The tilt builds up gradually, so 120 equal steps are given for it to settle before it is
        // measured.
        for (var i = 0; i < 120; i++)
        {
            drone.Transform.Position += new Vector3(dx, dy, dz);
            Host.Step();
        }
        Assert.True(VectorMath.IsFinite(body.Transform.LocalRotation));
        if (sign == 0f)
        {
            // A purely vertical move has no level direction to lean into, and normalising one of
            // zero length would give NaN. The body must stay exactly upright.
            Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
            return;
        }
        // The steady tilt is -12.5 x step x intensity; its front tips down into the motion.
        Assert.Equal(-12.5f * 0.1f * 10f, tilt.Rotation, 0.1f);
        // At 12.5 degrees the forward direction drops by sin 12.5, about 0.22, so the limit of 0.1
        // tests the side it leans to and not the exact angle.
        Assert.True(body.Transform.Forward.Y < -0.1f);
    }
}
