/*
 * Tests the pieces around the duel manager directly, calling the loader, arrow and robot or
 * sending the message the sword listens for, mostly without a running sequence. The sword needs
 * the duel mode, so its tests enter it first and leave it to see the sword put away. Several tests
 * turn on timing: a new call arrives while an earlier hide or close is still under way, and the
 * newer one must win.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Tweening;
using Duel;
using Player;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.ObjectPooling;
using static Duel.DrawSequenceLoader;
using static Duel.DuelManager;

namespace Avez.Game.Tests.Duel;

/// <summary>The sequence loader, the arrow window, the sword and the robot warrior, each on its own.</summary>
public sealed class DuelPartsTests : IDisposable
{
    private readonly DuelRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// D stands for a drawn stroke and M for a missed one, and the number after @ is the response
    /// at which the verdict came. In "DMD" the miss at 2 decides, and the third response changes
    /// nothing. The step is a zero-based index that stays on the deciding stroke, so three strokes
    /// end at 2.
    /// </summary>
    [Theory]
    [InlineData("DDD", "CompleteSuccess@3 complete=3 step=2")]
    [InlineData("DM", "CompleteFail@2 complete=1 step=1")]
    [InlineData("M", "CompleteFail@1 complete=0 step=0")]
    [InlineData("DMD", "CompleteFail@2 complete=1 step=1")]
    [InlineData("DDDD", "CompleteSuccess@3 complete=3 step=2")]
    public void The_loader_reports_one_verdict_after_the_response_that_decides_it(string responses, string expected)
    {
        var loader = new DrawSequenceLoader(DuelRig.Sequence("Three", DrawType.VerticalUp, DrawType.VerticalDown, DrawType.HorizontalLeft));
        var verdicts = new List<string>();
        var step = 0;
        loader.m_SequenceCompleteCallback += s => verdicts.Add($"{s}@{step}");
        foreach (var response in responses)
        {
            // Raised before StepSequence, because the callback reads this variable while the
            // loader is stepping.
            step++;
            // A current stroke is still there after the verdict, which "DDDD" relies on when it
            // answers a fourth time.
            loader.GetCurrentDraw()!.m_DrawResponse = response == 'D' ? DrawResponse.Draw : DrawResponse.Miss;
            loader.StepSequence();
        }
        Assert.Equal(expected, $"{string.Join(",", verdicts)} complete={loader.m_CompleteCount} step={loader.m_StepCount}");
    }

    [Fact]
    public void A_stroke_of_the_default_duration_gives_one_second()
    {
        // The stroke is left with its defaults, so the duration comes from the descriptor and not
        // from the test.
        var loader = new DrawSequenceLoader(new DrawSequenceDescriptor { m_DrawSequence = [new DrawSequenceDescriptor.Sequence()] });
        Assert.Equal(1f, loader.GetCurrentDraw()!.m_DrawDuration);
    }

    [Fact]
    public void Without_an_anchor_the_arrow_stands_5_units_in_front_of_the_camera_at_scale_2_5_facing_it()
    {
        var arrow = _rig.Arrow!;
        var eye = _rig.Player.Camera!.CameraTransform;
        // The null is the missing anchor, which makes the arrow place itself by the camera.
        arrow.Show(2f, 90, null);

        var expected = eye.Position + eye.Forward * 5f;
        Assert.True(Vector3.Distance(expected, arrow.Transform.Position) < 1e-3f, $"at {arrow.Transform.Position}, expected {expected}");
        Assert.Equal(2.5f, arrow.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, eye.Forward) > 0.999f);
        // 90 degrees clockwise from up: the arrow's up points to the viewer's right.
        Assert.True(Vector3.Dot(arrow.m_ArrowTransform!.Up, eye.Right) > 0.999f, $"arrow up {arrow.m_ArrowTransform.Up}");
    }

    [Fact]
    public void The_arrow_counts_down_in_real_time_at_a_tenth_of_normal_speed_and_ends_empty()
    {
        var arrow = _rig.Arrow!;
        Time.TimeScale = 0.1f;
        arrow.Show(2f, 0, null);
        // This extra frame is why the range below reaches further under one half than over it.
        _rig.Host.Step();
        _rig.Host.StepSeconds(1f);
        // About one of two real seconds has gone. A countdown in game time would have lost only a
        // tenth of a second and stand near 0.95.
        Assert.InRange(arrow.m_ArrowFillImage!.FillAmount, 0.47f, 0.51f);
        Assert.Equal(1f, arrow.m_ArrowTransform!.LocalScale.X, 3);   // grown in over 0.1 real seconds

        arrow.SetStrength(1f);
        _rig.Host.Step();
        var first = arrow.m_ArrowStrengthFeedbackImage!.FillAmount;
        Assert.InRange(first, 0.2f, 0.3f);   // 15 per second of the way: a quarter in one frame, not all of it
        _rig.Host.StepSeconds(0.5f);
        Assert.InRange(arrow.m_ArrowStrengthFeedbackImage.FillAmount, 0.99f, 1f);
        Assert.InRange(arrow.m_ArrowScanImage!.Color.A, 0.49f, 0.5f);

        // The waits add up to 2.1 seconds, a little past the 2 given to Show, so the fill must
        // have reached zero and stopped there.
        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(0f, arrow.m_ArrowFillImage.FillAmount);
        Assert.False(arrow.IsCounting);
    }

    [Fact]
    public void A_new_show_during_the_hide_keeps_the_arrow_up()
    {
        var arrow = _rig.Arrow!;
        arrow.Show(2f, 0, null);
        _rig.Host.Step(10);
        arrow.Hide();
        // Three frames let the hide get under way, so the second Show has something to cancel.
        _rig.Host.Step(3);
        arrow.Show(2f, 180, null);
        // Long enough for a hide that was not cancelled to show itself, but short of the 2 seconds
        // of the new countdown.
        _rig.Host.StepSeconds(0.5f);
        Assert.True(arrow.IsShown);
        Assert.True(arrow.IsCounting);
    }

    /// <summary>
    /// The roll is 90 minus the stroke's angle: 0 gives 90 and 45 gives 45. For 270 it is -180,
    /// which is the same turn as 180.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(270f, 180f)]
    [InlineData(0f, 90f)]
    [InlineData(45f, 45f)]
    public void The_slash_is_level_for_a_stroke_to_the_right_and_rolled_by_the_stroke_otherwise(float angle, float roll)
    {
        _rig.EnterDuel();
        var trail = _rig.Player.CurrentSword!.SwordTrail!;
        // The message is sent straight to the channel, so the slash is tested without a sequence
        // or a swing.
        MessagingManager.Instance.DispatchEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_DRAW, new DuelMessageEvent(angle));
        var eye = _rig.Player.Camera!.CameraTransform;
        Assert.True(Vector3.Distance(eye.Position, trail.Transform.Position) < 1e-4f);
        // The roll is the angle between the slash's right and the eye's right, counted anticlockwise as seen.
        var right = trail.Transform.Right;
        var measured = MathF.Atan2(Vector3.Dot(right, eye.Up), Vector3.Dot(right, eye.Right)) * 180f / MathF.PI;
        // Compared as a difference of angles, because a half turn can be measured as 180 or -180.
        Assert.Equal(0f, Mathf.DeltaAngle(roll, measured), 2);
    }

    [Fact]
    public void The_sword_holds_one_trail_and_one_set_of_listeners_and_gives_both_back_in_its_pool()
    {
        _rig.EnterDuel();
        var sword = _rig.Player.CurrentSword!;
        var trail = sword.SwordTrail!;
        _rig.Player.SelectSword();   // selected again: the same sword, still one trail
        Assert.Same(trail, sword.SwordTrail);
        Assert.Equal(1, DrawListeners());

        _rig.Player.SetState(PlayerManager.PlayerState.AutoMode);
        // The sword is put away 1.5 seconds after the duel is left, so this waits just past that.
        _rig.Host.StepSeconds(1.6f);
        Assert.False(sword.GameObject.ActiveSelf);
        Assert.False(trail.ActiveSelf);
        Assert.Equal(0, DrawListeners());

        _rig.EnterDuel();
        // The pool hands back the same sword, so listeners it had not given up would now be there
        // twice.
        Assert.Same(sword, _rig.Player.CurrentSword);
        Assert.Equal(1, DrawListeners());
        Assert.NotNull(sword.SwordTrail);
    }

    [Fact]
    public void Back_in_the_duel_before_the_sword_is_put_away_it_stays_in_hand()
    {
        _rig.EnterDuel();
        var sword = _rig.Player.CurrentSword!;
        _rig.Player.SetState(PlayerManager.PlayerState.AutoMode);
        // Coming back after one second falls inside the 1.5 seconds before the sword is put away.
        _rig.Host.StepSeconds(1f);
        _rig.EnterDuel();
        _rig.Host.StepSeconds(1f);   // past the first close routine's 1.5 s

        Assert.Same(sword, _rig.Player.CurrentSword);
        Assert.True(sword.GameObject.ActiveSelf);
        Assert.True(sword.ArmShown);
    }

    [Fact]
    public void The_arm_lowers_while_strokes_run_and_rises_at_the_end()
    {
        _rig.EnterDuel();
        var sword = _rig.Player.CurrentSword!;
        _rig.Run(DuelRig.Sequence("One", DrawType.VerticalUp));
        Assert.False(sword.ArmShown);
        // The sequence has a single stroke, so this swipe ends it and the arm may rise in the same
        // call.
        DuelSwipe.Swipe(_rig.Host, VRInteraction.VRInput.SwipeDirection.UP);
        Assert.True(sword.ArmShown);
    }

    [Fact]
    public void After_EndAttackSequence_the_robots_animation_events_do_nothing()
    {
        var robot = _rig.Robot!;
        var calls = new List<string>();
        robot.PlayAnimationAndSequence("Attack_A", () => calls.Add("start"), () => calls.Add("end"), () => calls.Add("damage"));
        robot.Attack();
        robot.Damage();
        robot.AnimationEnd();
        // The three calls before this ran their callbacks once; the same three after it must add
        // nothing to the list.
        robot.EndAttackSequence();
        robot.Attack();
        robot.Damage();
        robot.AnimationEnd();
        Assert.Equal(["start", "damage", "end"], calls);
    }

    [Fact]
    public void The_robot_starts_every_attack_and_ends_every_hit_where_it_stood_when_it_woke()
    {
        var robot = new GameObject("Fresh") { }.AddComponent<RobotWarriorController>();
        robot.Transform.Position = new Vector3(0f, 0f, 8f);
        // The copy is made at a place other than the robot it is copied from, so a home position
        // carried over from that robot would be noticed.
        var made = EngineObject.Instantiate(robot.GameObject, new Vector3(1f, 0f, 6f), Quaternion.Identity).GetComponent<RobotWarriorController>()!;
        // All three callbacks may be null. The call moves the robot to its home, so that position
        // must already be known when it wakes.
        made.PlayAnimationAndSequence("Attack_B", null, null, null);   // in the frame it was made, before any update
        Assert.Equal(new Vector3(1f, 0f, 6f), made.Transform.Position);

        made.Transform.Position = new Vector3(1f, 0f, 4.5f);   // an attack carried it forward
        made.Hit();
        // Time for the robot to slide back from 4.5 to the 6 where it woke.
        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(6f, made.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Counts only handlers whose target is a sword, so other listeners to the same message do not
    /// disturb the number. An event nobody has registered for counts as zero.
    /// </summary>
    private static int DrawListeners()
    {
        var channel = MessagingManager.Instance.GetChannel(DuelMessageEvent.DUEL_MESSAGE_CHANNEL);
        return channel.EventList().TryGetValue(MessagingManager.Hash(DuelMessageEvent.EVENT_DUEL_DRAW), out var list)
            ? list.Count(l => l.Target is SwordController)
            : 0;
    }
}
