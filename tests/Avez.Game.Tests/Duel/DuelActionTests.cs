/*
 * Drives the two duel script actions through a small state machine and reads the outcome from the
 * state the machine ends in. A test puts the player in duel mode with the rig, connects a
 * controller if it wants swings instead of swipes, and calls Start with an action. It then feeds
 * input or lets time pass. A tutorial plays its strokes as soon as it starts, while a robot
 * exchange waits for the robot's Attack call and settles the harm later, on Damage. That order of
 * Start, Attack, strokes and Damage matters throughout.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using Duel;
using Player;
using QuarlFramework.Core.Messaging;
using SceneFlow;
using VRInteraction;
using static Duel.DuelManager;
using static VRInteraction.VRInput;

namespace Avez.Game.Tests.Duel;

public sealed class DuelActionTests : IDisposable
{
    /// <summary>
    /// The two groups hold sequences with different names, "C" with one stroke and "T" with two, so
    /// the name of the running sequence tells which group the action picked.
    /// </summary>
    private static readonly DrawSequenceGroupDescriptor s_controller = DuelRig.Group("Controller", DuelRig.Sequence("C", DrawType.HorizontalRight));
    private static readonly DrawSequenceGroupDescriptor s_touchpad = DuelRig.Group("Touchpad", DuelRig.Sequence("T", DrawType.VerticalUp, DrawType.HorizontalLeft));
    private static readonly ArrowAnimationGroupDescriptor s_attacks = new() { name = "Attacks", m_DuelAnimationStates = [DuelAnimationStateTypes.Attack_B] };

    /// <summary>
    /// Not readonly, because the test for missing pieces disposes this rig and builds another with
    /// parts left out.
    /// </summary>
    private DuelRig _rig = new();
    /// <summary>
    /// Counts damage messages for one test case; xUnit creates a new instance of the class per
    /// case, so it starts at zero.
    /// </summary>
    private int _damageEvents;

    /// <summary>
    /// Field initialisers run before the constructor body, so the rig already exists when this
    /// listener is registered.
    /// </summary>
    public DuelActionTests() =>
        MessagingManager.Instance.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_DAMAGE, _ => _damageEvents++);

    public void Dispose() => _rig.Dispose();

    private DuelManager Duel => _rig.Duel;

    /// <summary>
    /// Passing false for weak asks for a tutorial that does not end on a weak swing.
    /// </summary>
    private static PlayDuelSequence Tutorial(bool weak = true) => new()
    {
        m_Sequence = s_controller,
        m_Sequence_Touchpad = s_touchpad,
        onCompleteSequence = "Win",
        onFailSequence = "Fail",
        onWeakSequence = weak ? "Weak" : "",
    };

    /// <summary>
    /// No weak event is set here, so an exchange can only leave Run by "Win" or "Fail". The default
    /// damage takes a health of 1 down to 0.75.
    /// </summary>
    private static PlayDuelSequenceAgainstRobot Exchange(float damage = 0.25f) => new()
    {
        m_Sequence = s_controller,
        m_Sequence_Touchpad = s_touchpad,
        m_Animation = s_attacks,
        m_HitDamage = damage,
        onCompleteSequence = "Win",
        onFailSequence = "Fail",
    };

    /// <summary>
    /// Steps one frame so that the action has begun by the time the caller looks. The three names
    /// are events the action may send, and each is also the name of the state the machine then
    /// lands in.
    /// </summary>
    private Fsm Start(FsmAction action)
    {
        var fsm = DuelRig.Machine("Mission", action, "Win", "Fail", "Weak");
        _rig.Host.Step();
        return fsm;
    }

    /// <summary>
    /// Delivers the two strokes of sequence "T" in their order, up then left. It works only while
    /// no controller is connected, since swipes are ignored otherwise.
    /// </summary>
    private void SwipeTouchpadSequence()
    {
        DuelSwipe.Swipe(_rig.Host, SwipeDirection.UP);
        _rig.Host.Step();
        DuelSwipe.Swipe(_rig.Host, SwipeDirection.LEFT);
    }

    public static TheoryData<string> Actions => new() { nameof(PlayDuelSequence), nameof(PlayDuelSequenceAgainstRobot) };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Outside_the_duel_mode_a_sequence_action_logs_the_error_and_starts_nothing(string action)
    {
        // No EnterDuel call comes first, so the player is still outside the duel mode, which is
        // the condition under test.
        var fsm = Start(action == nameof(PlayDuelSequence) ? Tutorial() : Exchange());
        Assert.Contains("Set the player to DuelMode before call PlayDuelSequence", _rig.Errors);
        Assert.Equal("Run", fsm.ActiveStateName);
        Assert.False(Duel.IsRunning);
        // For the exchange this shows that the refusal comes before the action hooks itself to the
        // robot.
        Assert.False(_rig.Robot!.HasListeners);
    }

    [Theory]
    [InlineData(false, "T")]
    [InlineData(true, "C")]
    public void The_touchpad_group_is_used_without_a_hand_controller(bool controller, string sequence)
    {
        _rig.EnterDuel();
        if (controller)
            _rig.ConnectController();
        // The controller has to be connected by now, because the group is picked as the action
        // starts and the next line reads that pick.
        Start(Tutorial());
        Assert.Equal(sequence, Duel.m_SequenceCurrent!.m_SequenceDescriptor.name);
    }

    [Fact]
    public void A_tutorial_sends_its_success_and_withdraws_both_its_listeners()
    {
        _rig.EnterDuel();
        var fsm = Start(Tutorial());
        // One weak listener in all, so it is the tutorial's own and the duel mode adds none. That
        // is why the list must be empty after the win.
        Assert.Single(Duel.m_CallbackSequenceWeak);
        SwipeTouchpadSequence();
        Assert.Equal("Win", fsm.ActiveStateName);
        Assert.Empty(Duel.m_CallbackSequenceWeak);
        Assert.Single(Duel.m_CallbackSequenceComplete);   // the duel mode's own
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_tutorial_started_over_a_running_sequence_fails_that_one_and_plays_its_own()
    {
        _rig.EnterDuel();
        var first = Start(Tutorial());
        var second = Start(Tutorial());
        // Both actions share one duel manager, so starting the second fails the sequence of the
        // first, whose machine must hear of it. The second must not take that failure for its own.
        Assert.Equal("Fail", first.ActiveStateName);
        Assert.Equal("Run", second.ActiveStateName);
        SwipeTouchpadSequence();
        Assert.Equal("Win", second.ActiveStateName);
    }

    [Theory]
    [InlineData(true, "Weak")]
    [InlineData(false, "Run")]
    public void A_tutorial_ends_weak_only_when_it_asks_for_that(bool weak, string state)
    {
        _rig.EnterDuel();
        _rig.ConnectController();
        var fsm = Start(Tutorial(weak));
        // Four swings of this strength bring the meter to 0.8, past half but not full, so calming
        // afterwards ends the sequence as weak if anyone listens for that.
        for (var i = 0; i < 4; i++)
            _rig.Swing(90f, 12f);
        _rig.Calm();
        Assert.Equal(state, fsm.ActiveStateName);
    }

    [Fact]
    public void After_a_tutorial_a_robot_exchange_that_runs_out_sends_the_robots_failure_and_the_blow_hurts()
    {
        _rig.EnterDuel();
        _rig.ConnectController();
        var hittable = _rig.Player.CurrentHittable!;
        // An immortal player would hide the blow, so the flag is cleared and health set to 1 to
        // make the loss readable.
        hittable.m_Immortal = false;
        hittable.SetHealth(1f);
        var tutorial = Start(Tutorial());
        // Three swings at 15 fill the meter, which is enough to finish the single stroke of "C".
        for (var i = 0; i < 3; i++)
            _rig.Swing(90f, 15f);
        Assert.Equal("Win", tutorial.ActiveStateName);
        // The meter must come to rest after a full swing before another stroke can count, so the
        // exchange does not inherit the tutorial's last swing.
        _rig.Calm(2);

        var exchange = Start(Exchange());
        // Start only arms the exchange; this call begins the strokes, so the stroke time runs from
        // here.
        _rig.Robot!.Attack();
        _rig.Host.Step();
        for (var i = 0; i < 4; i++)
            _rig.Swing(90f, 12f);   // half strong, then calm: with nobody listening for weak, only the meter resets
        _rig.Calm();
        Assert.Equal("Run", exchange.ActiveStateName);
        _rig.Host.StepSeconds(DuelRig.StrokeSeconds);
        Assert.Equal("Fail", exchange.ActiveStateName);
        // The tutorial's machine stays where it was, which shows that its listeners did not
        // survive to hear the later failure.
        Assert.Equal("Win", tutorial.ActiveStateName);

        _rig.Robot.Damage();
        // One blow of 0.25 from a health of 1 leaves 0.75, with a single damage message.
        Assert.Equal(0.75f, hittable.HealthCurrent, 3);
        Assert.Equal(1, _damageEvents);
    }

    [Fact]
    public void A_robot_exchange_that_ends_weak_counts_as_a_failure()
    {
        _rig.EnterDuel();
        _rig.ConnectController();
        var exchange = Start(Exchange());
        _rig.Robot!.Attack();
        // The exchange registers no weak listener itself, and with none at all a half-strong swing
        // would only reset the meter. This empty one makes the weak ending happen.
        Duel.m_CallbackSequenceWeak.Add(() => { });   // somebody else listens for weak endings
        _rig.Host.Step();
        for (var i = 0; i < 4; i++)
            _rig.Swing(90f, 12f);
        _rig.Calm();
        Assert.Equal("Fail", exchange.ActiveStateName);
        // The sequence itself ends as Incomplete, but the action stores CompleteFail, so code
        // reading FightResult sees just a failure. The first action of the first state is the
        // exchange passed to Start.
        Assert.Equal(DrawSequenceLoader.SequenceStatus.CompleteFail, ((PlayDuelSequenceAgainstRobot)exchange.States[0].Actions[0]).FightResult);
    }

    /// <summary>
    /// With damage 0.25 health goes from 1 to 0.75 and one message is sent. With damage 0 health
    /// stays at 1 and no message is sent at all.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 1)]
    [InlineData(0f, 1f, 0)]
    public void A_failed_exchange_hurts_when_the_blow_lands_by_its_damage(float damage, float health, int events)
    {
        _rig.EnterDuel();
        var hittable = _rig.Player.CurrentHittable!;
        hittable.m_Immortal = false;
        hittable.SetHealth(1f);
        var exchange = Start(Exchange(damage));
        _rig.Robot!.Attack();
        // No swipe is given, so the first of the two strokes runs out a tenth of a second before
        // this ends, and one missed stroke is enough to fail.
        _rig.Host.StepSeconds(DuelRig.StrokeSeconds + 0.1f);
        Assert.Equal("Fail", exchange.ActiveStateName);
        Assert.Equal(1f, hittable.HealthCurrent);   // nothing until the blow lands

        _rig.Robot.Damage();
        Assert.Equal(health, hittable.HealthCurrent, 3);
        Assert.Equal(events, _damageEvents);
        Assert.True(Avez.Engine.Tweening.Tween.IsTweening(_rig.Player.Camera!.Transform));   // the camera shakes either way
    }

    [Fact]
    public void A_won_exchange_makes_the_robot_reel_and_its_blow_does_no_harm()
    {
        _rig.EnterDuel();
        var hittable = _rig.Player.CurrentHittable!;
        hittable.m_Immortal = false;
        hittable.SetHealth(1f);
        var exchange = Start(Exchange());
        _rig.Robot!.Attack();
        _rig.Host.Step();
        SwipeTouchpadSequence();
        Assert.Equal("Win", exchange.ActiveStateName);
        // The stored result must be in place before Damage is called, since the blow is judged by
        // it and not by the machine's state.
        Assert.Equal(DrawSequenceLoader.SequenceStatus.CompleteSuccess, ((PlayDuelSequenceAgainstRobot)exchange.States[0].Actions[0]).FightResult);
        _rig.Robot.Damage();
        Assert.Equal(1f, hittable.HealthCurrent);
        Assert.Equal(0, _damageEvents);
    }

    [Fact]
    public void A_new_exchange_forgets_the_last_ones_failure()
    {
        _rig.EnterDuel();
        var hittable = _rig.Player.CurrentHittable!;
        hittable.m_Immortal = false;
        hittable.SetHealth(1f);
        // Built without Start because an extra transition from "Fail" back to "Run" is needed
        // before the first frame. The same action object is thus entered twice, and a result left
        // from its first run would show.
        var fsm = DuelRig.Machine("Mission", Exchange(), "Win", "Fail");
        fsm.FindState("Fail")!.On("Again", "Run");
        _rig.Host.Step();
        _rig.Robot!.Attack();
        _rig.Host.StepSeconds(DuelRig.StrokeSeconds + 0.1f);
        Assert.Equal("Fail", fsm.ActiveStateName);

        fsm.SendEvent("Again");
        _rig.Host.Step();
        // No Attack call has come since the second start, so only a result kept from the first run
        // could make this blow hurt.
        _rig.Robot.Damage();   // the new attack's blow, before its strokes have even started
        Assert.Equal(1f, hittable.HealthCurrent);
        Assert.Equal(0, _damageEvents);
    }

    [Fact]
    public void After_EndRobotBattle_the_robots_blow_reaches_nobody()
    {
        _rig.EnterDuel();
        var hittable = _rig.Player.CurrentHittable!;
        hittable.m_Immortal = false;
        hittable.SetHealth(1f);
        Start(Exchange());
        _rig.Robot!.Attack();
        _rig.Host.StepSeconds(DuelRig.StrokeSeconds + 0.1f);
        // The ending action runs in a machine of its own, so it must reach the robot's listeners
        // without help from the exchange that added them. The failed result would otherwise let
        // the next blow hurt.
        DuelRig.Machine("End", new EndRobotBattle());
        _rig.Host.Step();
        _rig.Robot.Damage();
        Assert.Equal(1f, hittable.HealthCurrent);
        Assert.False(_rig.Robot.HasListeners);
    }

    /// <summary>
    /// Each row pairs the piece left out with a part of the error text that must name it.
    /// </summary>
    public static TheoryData<string, string> Missing => new()
    {
        { "robot", "RobotWarriorController" },
        { "arrow", "duel arrow window" },
        { "sequences", "Touchpad" },
        { "attacks", "attack group" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_piece_is_named_in_an_error_and_the_state_leaves_by_its_failure(string missing, string named)
    {
        // The arrow and the robot can be left out only while a rig is being built, so the first
        // rig is disposed and replaced. Dispose later releases the new one.
        _rig.Dispose();
        _rig = new DuelRig(withArrow: missing != "arrow", withRobot: missing != "robot");
        _rig.EnterDuel();
        var exchange = Exchange();
        // No controller is connected, so the touchpad group is the one in use and the one that has
        // to be emptied.
        if (missing == "sequences")
            exchange.m_Sequence_Touchpad = DuelRig.Group("Touchpad");
        if (missing == "attacks")
            exchange.m_Animation = new ArrowAnimationGroupDescriptor { name = "None" };
        var fsm = Start(exchange);
        // There is no robot in the "robot" case, hence the null check. In the others the attack
        // gives the sequence its chance to start and fail.
        _rig.Robot?.Attack();
        _rig.Host.Step();

        Assert.Equal("Fail", fsm.ActiveStateName);
        Assert.Contains(_rig.Errors, e => e.Contains(named, StringComparison.Ordinal));
        Assert.False(Duel.IsRunning);
        // A start that fails must not leave the world in slow motion.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("leaves the duel")]
    [InlineData("dies")]
    [InlineData("loads a scene")]
    [InlineData("takes the headset off")]
    public void The_world_runs_at_normal_speed_again_when_a_stroke_is_cut_short_because_the_player(string how)
    {
        _rig.EnterDuel();
        // Input and duel are taken before the event, because a scene load may destroy them and the
        // rig's properties could then give something else.
        var input = _rig.Player.Camera!.Input!;
        var duel = Duel;
        Start(Tutorial());
        // Slow motion must be in force first, or the check for normal speed at the end would prove
        // nothing.
        Assert.Equal(0.1f, Time.TimeScale, 3);

        switch (how)
        {
            case "leaves the duel":
                _rig.Player.SetState(PlayerManager.PlayerState.AutoMode);
                break;
            case "dies":
                _rig.Player.CurrentHittable!.Die();
                break;
            case "loads a scene":
                Assert.True(Scenes.Load("Other"));
                break;
            case "takes the headset off":
                _rig.Headset.SetMounted(false);
                break;
        }
        _rig.Host.Step(3);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(duel.IsRunning);
        // Taking the headset off is expected to bring up the scene "Other" without the test
        // loading it.
        if (how == "takes the headset off")
            Assert.Equal("Other", Scenes.ActiveScene.Name);
        // The old duel hears no more swipes.
        duel.m_CurrentSwipeDirection = SwipeDirection.NONE;
        // The input may have gone with its scene, and then there is nothing left to swipe on.
        if (input.IsAlive)
        {
            DuelSwipe.Swipe(_rig.Host, SwipeDirection.UP);
            Assert.Equal(SwipeDirection.NONE, duel.m_CurrentSwipeDirection);
        }
    }
}
