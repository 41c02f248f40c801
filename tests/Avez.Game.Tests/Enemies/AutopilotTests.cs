/*
 * Runs scripted actions on small state machines in a headless world and checks the motion they
 * cause as frames go by. The constructor loads a bare scene, puts the player in AutoMode and steps
 * once, so a test body starts one frame into that mode. A test hands its action to Run, advances
 * Host, and reads back the cockpit, the player, the glider or the gun. The jump and landing tests
 * move the world's own player, while the glide and kill-list tests build separate objects in the
 * same world.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Game.Tests.SceneFlow;
using Gun;
using Player;
using static Avez.Game.Tests.Enemies.EnemyRig;

namespace Avez.Game.Tests.Enemies;

/// <summary>The vehicle's scripted motions (jump, landing, glide) and its arm killing a list of enemies.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly GameWorld _world = new();

    public AutopilotTests()
    {
        _world.AddScene("S");
        _world.Load("S");
        _world.Player.SetState(PlayerManager.PlayerState.AutoMode);
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    private Transform CockpitRoot => _world.Player.Cockpit!.transform;

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_jump_pitches_the_way_the_cockpit_faces_and_puts_it_back_after_2_1_s(float facing)
    {
        // At a facing of 90 degrees a pitch about the world's X axis would show up as a roll,
        // which a test at 0 degrees alone could not tell apart. The step lets the cockpit follow
        // the turn before its heading and pose are recorded.
        _world.Player.Transform.Rotation = Rotations.Euler(0f, facing, 0f);
        Host.Step();
        var heading = CockpitRoot.Forward;
        var start = (CockpitRoot.Position, CockpitRoot.Rotation);
        var jump = new CockpitJump();
        Run(new GameObject("Mission"), jump);
        // Holds the lowest nose height seen. It stays 0 if the nose doesn't dip, and then the 35
        // degree check below fails.
        var deepest = 0f;
        // One frame goes by before watching starts, because the checks below expect the jump to
        // have taken control already.
        Host.Step();
        Host.StepUntil(() =>
        {
            // This test has to come first: by the finishing frame control has been handed back, so
            // the Controlling check below would fail.
            if (jump.IsFinished)
                return true;
            // A pitch keeps the right axis level and the nose over the heading: no roll, no turn.
            Assert.True(MathF.Abs(CockpitRoot.Right.Y) < 1e-3f, $"rolled: right {CockpitRoot.Right}");
            var forward = CockpitRoot.Forward;
            // The nose is flattened onto the ground before comparing. At 35 degrees down the
            // unflattened dot product would be about 0.82, although nothing had turned.
            Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), heading) > 0.999f, $"turned: {forward}");
            Assert.False(_world.Player.Cockpit!.Controlling);
            deepest = MathF.Min(deepest, forward.Y);
            return false;
        }, 200, "the jump's end");
        // Nose down 35 degrees at the end of the dive.
        Assert.Equal(-MathF.Sin(35f * MathF.PI / 180f), deepest, 0.02f);
        // Compared without a tolerance: the jump must put the recorded pose back, not just come
        // close to it.
        Assert.Equal(start.Position, CockpitRoot.Position);
        Assert.Equal(start.Rotation, CockpitRoot.Rotation);
        Assert.True(_world.Player.Cockpit!.Controlling);
    }

    [Fact]
    public void The_jump_lasts_2_1_s()
    {
        var jump = new CockpitJump();
        Run(new GameObject("Mission"), jump);
        // The two checks bracket the end: still running at 2.05 s, finished by 2.15 s.
        Host.StepSeconds(2.05f);
        Assert.False(jump.IsFinished);
        Host.StepSeconds(0.1f);
        Assert.True(jump.IsFinished);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_landing_drops_the_player_along_its_own_line_onto_the_point_in_1_2_s(float facing)
    {
        var player = _world.Player.Transform;
        player.Position = new Vector3(4f, 1f, -2f);
        player.Rotation = Rotations.Euler(0f, facing, 0f);
        Host.Step();
        // The landing point is where the player stands before the action starts. The action lifts
        // the player and brings it down again, so this position is both the reference line and the
        // expected end.
        var landing = player.Position;
        var level = CockpitRoot.Rotation;
        // Without a delay the frame count below measures the descent alone.
        var land = new CockpitLand { m_Delay = 0f };
        Run(new GameObject("Mission"), land);
        var frames = Host.StepUntil(() =>
        {
            var p = player.Position;
            Assert.Equal(landing.X, p.X, 1e-4f);
            Assert.Equal(landing.Z, p.Z, 1e-4f);
            // With the landing point at height 1, the allowed band runs from 0.97 to 4: up to 3
            // units above the point, and a dip of 0.03 below it.
            Assert.InRange(p.Y, landing.Y - 0.03f - 1e-4f, landing.Y + 3f + 1e-4f);
            Assert.True(MathF.Abs(CockpitRoot.Right.Y) < 1e-3f, $"rolled: right {CockpitRoot.Right}");
            return land.IsFinished;
        }, 200, "the landing");
        // Frames are turned into seconds here. The window round 1.2 s leaves room for whole-frame
        // rounding and the starting frame.
        Assert.InRange(frames * Host.FrameDelta, 1.18f, 1.25f);
        Assert.Equal(landing, player.Position);
        Assert.Equal(level, CockpitRoot.Rotation);
        Assert.True(_world.Player.Cockpit!.Controlling);
    }

    [Fact]
    public void A_glide_of_0_1_covers_a_tenth_a_frame_and_reports_arrival_inside_about_0_316()
    {
        var glider = new GameObject("Glider");
        glider.Transform.Position = new Vector3(10f, 0f, 0f);
        var glide = new LerpToPosition { m_TargetVector = Vector3.Zero, m_Velocity = 0.1f, m_FinishedLerpingEvent = "Arrived" };
        var fsm = Run(glider, glide);
        // The event is wired up after Run but before the first step, so the transition exists by
        // the time the glide can send it.
        fsm.States[0].On("Arrived", "There");
        fsm.AddState("There");
        Host.Step();
        // One frame takes a tenth of the remaining way: 10 - 0.1 x 10 = 9.
        Assert.Equal(9f, glider.Transform.Position.X, 1e-4f);
        // 10 x 0.9^n first drops under sqrt(0.1) at n = 33.
        var frames = Host.StepUntil(() => fsm.ActiveStateName == "There", 100, "arrival");
        // One of the 33 frames was stepped above, which leaves 32. The glider then stands at about
        // 0.309; one frame more would bring it to 0.278, under the lower bound of the range.
        Assert.Equal(32, frames);
        Assert.InRange(glider.Transform.Position.X, 0.28f, 0.3163f);
    }

    [Fact]
    public void The_kill_list_drops_dead_enemies_at_its_front_keeps_a_dead_one_behind_a_live_one_and_shoots_only_the_living()
    {
        var arm = new GameObject("Arm").AddComponent<AimAnimatorController>();
        var (_, gun) = ArmedDrone(Vector3.Zero);
        // Enemies stand in a row at z = 10, five units apart, so the direction of a shot tells
        // which one it was meant for.
        GameObject Enemy(string name, float x)
        {
            var enemy = new GameObject(name);
            enemy.Transform.Position = new Vector3(x, 0f, 10f);
            return enemy;
        }
        var deadAhead = Enemy("DeadAhead", -5f);
        var live = Enemy("Live", 0f);
        var deadBehind = Enemy("DeadBehind", 5f);
        deadAhead.SetActive(false);
        var enemies = new FsmArray { ElementKind = FsmVariableKind.GameObject };
        // The order is the point of the test: a dead entry and a null at the front, then a living
        // enemy, then one that dies later behind it.
        enemies.Add(deadAhead);
        enemies.Add<GameObject?>(null);
        enemies.Add(live);
        enemies.Add(deadBehind);
        var kill = new AutoMainAutomaticKillEnemies
        {
            m_EnemiesToKill = enemies, m_TimeBetweenKills = 0.5f, m_AimTime = 0.3f,
            m_GunObject = Var(gun.GameObject), m_AimAnimatorObject = Var(arm.GameObject),
        };
        Run(new GameObject("Mission"), kill);
        Host.Step();
        Assert.Equal([live, deadBehind], kill.TargetList);
        Host.StepUntil(() => gun.Shots.Count == 1, 200, "the first shot");
        Assert.Equal(live, arm.m_Target);
        // From the muzzle, a shot at either neighbour would give a dot product of about 0.88, so
        // this limit singles out the middle enemy.
        Assert.True(Vector3.Dot(Vector3.Normalize(gun.Shots[0]), Vector3.Normalize(live.Transform.Position - gun.GunPoint.Position)) > 0.9999f);
        // The list is pruned from its front up to the first living enemy, so this one stays listed
        // while the enemy before it lives.
        deadBehind.SetActive(false);
        Host.Step();
        Assert.Contains(deadBehind, kill.TargetList);
        // Now both remaining entries are dead. A single frame has to clear them together and move
        // on to holstering, without aiming at the second.
        live.SetActive(false);
        Host.Step();
        Assert.Empty(kill.TargetList);
        Assert.Equal(AutoMainAutomaticKillEnemies.FlowState.HOLSTER_IN, kill.CurrentState);
        // Holstering is bracketed too: unfinished after 0.75 s, finished by 0.85 s.
        Host.StepSeconds(0.75f);
        Assert.False(kill.IsFinished);
        Host.StepSeconds(0.1f);
        Assert.True(kill.IsFinished);
        // The enemy that died while waiting behind the living one drew no shot.
        Assert.Single(gun.Shots);
    }

    [Fact]
    public void An_empty_kill_list_without_holstering_finishes_in_its_first_frame()
    {
        var arm = new GameObject("Arm").AddComponent<AimAnimatorController>();
        var (_, gun) = ArmedDrone(Vector3.Zero);
        // No enemy list is set, so there is nothing to kill, and with holstering off no later
        // stage holds the action open.
        var kill = new AutoMainAutomaticKillEnemies
        {
            m_HolsterWeaponAtEnd = false, m_GunObject = Var(gun.GameObject), m_AimAnimatorObject = Var(arm.GameObject),
        };
        Run(new GameObject("Mission"), kill);
        Host.Step();
        Assert.True(kill.IsFinished);
    }
}
