/*
 * Checks the animator's state machine: parameters and triggers, conditions, exit times, any-state
 * transitions, fades, clip events, behaviours and rebinding. Rig builds a host, an object with an
 * EventProbe and an animator, by default with the controller from Controller. A test sets
 * parameters, steps whole frames and reads the state, the x position or the probe's journal. A
 * state entered by a transition shows time 0 in the frame it is entered and advances from the next
 * step on, which the step counts below depend on.
 */
using Avez.Engine.Animation;

namespace Avez.Engine.Tests.Animation;

/// <summary>Writes "enter Name" / "exit Name" into the animated object's probe, and counts on its own copy.</summary>
public sealed class StateJournal : StateMachineBehaviour
{
    /// <summary>
    /// Written after the state's name on enter but not on exit; content can set it by name.
    /// </summary>
    public string Label = "";
    /// <summary>
    /// Counts for this instance alone, which lets a test tell an animator's copy from the one held
    /// by the controller.
    /// </summary>
    public int Entered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        Entered++;
        // An object without a probe is allowed: the entry is dropped, while the count above still
        // goes up.
        animator.GetComponent<EventProbe>()?.Heard.Add($"enter {stateInfo.Name}{Label}");
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) =>
        animator.GetComponent<EventProbe>()?.Heard.Add($"exit {stateInfo.Name}");
}

public sealed class AnimatorTests
{
    /// <summary>
    /// Eight frames make exactly the one second that the clips last, with no rounding in the sum.
    /// </summary>
    private const float Frame = 0.125f;

    // Idle holds x at 0, Run at 10 (both loop, 1 s), Jump slides 0 to 10 once in 1 s.
    private static AnimatorController Controller()
    {
        // No default state is named; the animator starts in Idle, the first one added. Land is
        // declared but used by no transition, so a test can see it stay set.
        var c = new AnimatorController("Drone");
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Land", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        c.AddState("Idle", Clips.Hold("IdleClip", 0f)).With(new StateJournal());
        c.AddState("Run", Clips.Hold("RunClip", 10f)).With(new StateJournal());
        c.AddState("Jump", Clips.Slide("JumpClip", WrapMode.Once)).With(new StateJournal());
        // The order of Idle's two transitions matters to tests: Transitions[0] leads to Jump and
        // Transitions[1] to Run.
        c.FindState("Idle")!.AddTransition("Jump").When("Jump", AnimatorConditionMode.If);
        c.FindState("Idle")!.AddTransition("Run").When("Moving", AnimatorConditionMode.If);
        c.FindState("Run")!.AddTransition("Idle").When("Moving", AnimatorConditionMode.IfNot);
        c.FindState("Jump")!.AddTransition("Idle").AtExitTime(1f);
        return c;
    }

    /// <summary>
    /// Hands the host back because the caller has to dispose it. The probe sits on the same object
    /// as the animator, where StateJournal looks for it.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, Animator Animator, EventProbe Probe) Rig(AnimatorController? controller = null)
    {
        var host = new HeadlessHost(Frame);
        var go = new GameObject("Drone");
        var probe = go.AddComponent<EventProbe>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller ?? Controller();
        return (host, go, animator, probe);
    }

    [Fact]
    public void A_trigger_fires_its_transition_and_is_used_up_by_it()
    {
        var (host, go, animator, _) = Rig();
        using var _ = host;
        host.Step(2);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Land"); // no transition out of Idle uses Land: it waits
        animator.SetTrigger("Jump");
        host.Step();

        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.True(animator.IsTriggerSet("Land"));
        host.Step(4);
        Assert.Equal("Jump", animator.CurrentStateName);
        // The trigger step entered Jump at 0; four more steps make 0.5 s of a one-second clip, and
        // so x = 5.
        Assert.Equal(0.5f, animator.CurrentNormalizedTime, 4);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Sets the trigger by id and clears it by name, so both must reach the same parameter, and the
    /// reset must come before a frame has used it.
    /// </summary>
    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        var (host, _, animator, _) = Rig();
        using var __ = host;
        animator.SetTrigger(Animator.StringToHash("Jump"));
        animator.ResetTrigger("Jump");
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// The initial value in each row keeps the condition false, so the gate is still closed before
    /// the real value is set; IfNot, for instance, starts from true. The rows with the value equal
    /// to the threshold show that Greater and Less are strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, 1f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0f, 0.6f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 1f, 0.4f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 1f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 0f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 0f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 3f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 3f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 0f, 4f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 3f, 5f, 3f, false)]
    public void Conditions_test_their_parameter(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold,
        float initial, float value, bool fires)
    {
        var c = new AnimatorController("Gate");
        var p = c.AddParameter("P", type);
        // All three defaults are filled in from the one number; the parameter's type decides which
        // of them counts.
        p.DefaultBool = initial != 0f;
        p.DefaultFloat = initial;
        p.DefaultInt = (int)initial;
        // Neither state has a clip: transitions work without one.
        c.AddState("Closed").AddTransition("Open").When("P", mode, threshold);
        c.AddState("Open");
        var (host, _, animator, _) = Rig(c);
        using var __ = host;
        host.Step(2);
        Assert.Equal("Closed", animator.CurrentStateName);

        switch (type)
        {
            case AnimatorControllerParameterType.Bool: animator.SetBool("P", value != 0f); break;
            case AnimatorControllerParameterType.Float: animator.SetFloat("P", value); break;
            default: animator.SetInteger("P", (int)value); break;
        }
        host.Step();

        Assert.Equal(fires ? "Open" : "Closed", animator.CurrentStateName);
        // None of the pairs of type and mode may cause a warning, not even where the condition
        // fails.
        Assert.Empty(host.LogSink.Problems);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_end_of_the_clip()
    {
        var (host, go, animator, _) = Rig();
        using var _ = host;
        host.Step();
        animator.SetTrigger("Jump");
        host.Step(); // enters Jump at 0
        host.Step(7);
        Assert.Equal("Jump", animator.CurrentStateName);
        // Seven steps after entry the clip stands at 0.875 s, one frame short of its exit time.
        Assert.Equal(8.75f, go.Transform.LocalPosition.X, 3);

        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        // The frame that reaches the end already shows Idle's pose, x = 0, and not the clip's last
        // value of 10.
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Exit time and condition have to hold in the same frame. The mark at 0.5 passes while Tired
    /// is false, and as the clip loops the next one comes at 1.5.
    /// </summary>
    [Fact]
    public void An_exit_time_below_one_on_a_loop_waits_a_repetition_for_conditions_that_were_late()
    {
        var c = new AnimatorController("Walker");
        c.AddParameter("Tired", AnimatorControllerParameterType.Bool);
        c.AddState("Walk", Clips.Hold("W", 1f)).AddTransition("Rest").When("Tired", AnimatorConditionMode.If).AtExitTime(0.5f);
        c.AddState("Rest");
        var (host, _, animator, _) = Rig(c);
        using var __ = host;
        host.Step(6); // 0.75
        animator.SetBool("Tired", true);
        host.Step(5); // 1.375: the mark at 0.5 has gone
        Assert.Equal("Walk", animator.CurrentStateName);
        host.Step(); // 1.5
        Assert.Equal("Rest", animator.CurrentStateName);
    }

    [Fact]
    public void An_any_state_transition_fires_from_every_state_but_does_not_restart_its_own()
    {
        var c = Controller();
        c.AddParameter("Dead", AnimatorControllerParameterType.Bool);
        c.AddState("Dead").With(new StateJournal());
        // Uses a Bool, which stays true for all five frames below. A trigger would be used up by
        // the first transition and could not show that Dead is not entered again.
        c.AddAnyStateTransition("Dead").When("Dead", AnimatorConditionMode.If);
        var (host, _, animator, probe) = Rig(c);
        using var _ = host;
        animator.SetBool("Moving", true);
        host.Step(2);
        Assert.Equal("Run", animator.CurrentStateName);

        animator.SetBool("Dead", true);
        host.Step(5);

        Assert.Equal("Dead", animator.CurrentStateName);
        // Moving was set before the first step, yet Idle is still entered and left before Run.
        Assert.Equal(["enter Idle", "exit Idle", "enter Run", "exit Run", "enter Dead"], probe.Heard);
    }

    [Fact]
    public void Any_state_transitions_are_tested_before_the_states_own()
    {
        var c = Controller();
        c.AddState("Hurt");
        // Waits for the same trigger as Idle's own transition to Jump and is added after it, so
        // winning cannot come from the order of adding.
        c.AddAnyStateTransition("Hurt").When("Jump", AnimatorConditionMode.If);
        var (host, _, animator, _) = Rig(c);
        using var _ = host;
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();
        Assert.Equal("Hurt", animator.CurrentStateName);
    }

    /// <summary>
    /// At 0.125 s the fourth frame lands exactly on the event at 0.5; at 0.3 s the second frame, at
    /// 0.6, steps past it. Both must fire it.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 4)]
    [InlineData(0.3f, 2)]
    public void A_clip_event_of_the_current_state_fires_once_with_its_argument(float frame, int expectedFrame)
    {
        var clip = Clips.Slide("Swing", WrapMode.ClampForever);
        clip.AddEvent(new AnimationEvent(0.5f, "Weigh") { FloatArgument = 1.5f });
        var c = new AnimatorController("Blade");
        c.AddState("Swing", clip);
        using var host = new HeadlessHost(frame);
        var go = new GameObject("Blade");
        var probe = go.AddComponent<EventProbe>();
        go.AddComponent<Animator>().Controller = c;

        var heardOn = -1;
        // Runs well past the end of the clip, which then holds its last pose, to show that the
        // event is not repeated.
        for (var i = 1; i <= 20; i++)
        {
            host.Step();
            if (heardOn < 0 && probe.Heard.Count > 0)
                heardOn = i;
        }

        Assert.Equal(expectedFrame, heardOn);
        Assert.Equal(["Weigh:1.5"], probe.Heard);
    }

    [Fact]
    public void Every_animator_gets_its_own_behaviours_told_of_enter_and_exit_with_the_state_info()
    {
        var controller = Controller();
        var (host, _, first, probe) = Rig(controller);
        using var _ = host;
        // Has no EventProbe, so only the Entered count can show that its behaviours were called,
        // and nothing it does appears in the first probe.
        var other = new GameObject("Other");
        other.AddComponent<Animator>().Controller = controller;
        host.Step();
        first.SetTrigger("Jump");
        host.Step();

        Assert.Equal(["enter Idle", "exit Idle", "enter Jump"], probe.Heard);
        var mine = first.GetBehaviour<StateJournal>()!;
        var theirs = other.GetComponent<Animator>()!.GetBehaviour<StateJournal>()!;
        Assert.NotSame(mine, theirs);
        // Jump has a separate journal, so entering it does not raise this count.
        Assert.Equal(1, mine.Entered);   // the first state's (Idle's) copy
        Assert.Equal(1, theirs.Entered);
        // The instance given to the controller serves as a pattern: the animators run copies and
        // leave it untouched.
        Assert.Equal(0, ((StateJournal)controller.FindState("Idle")!.Behaviours[0]).Entered);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_and_parameter_defaults()
    {
        var c = Controller();
        // Defaults other than zero, so that a return to them cannot be mistaken for values merely
        // being cleared.
        c.AddParameter("Speed", AnimatorControllerParameterType.Float).DefaultFloat = 2f;
        c.AddParameter("Lives", AnimatorControllerParameterType.Int).DefaultInt = 3;
        var (host, _, animator, probe) = Rig(c);
        using var _ = host;
        animator.SetBool("Moving", true);
        host.Step(3);
        animator.SetFloat("Speed", 7f);
        animator.SetInteger("Lives", 1);
        animator.SetTrigger("Land");
        Assert.Equal("Run", animator.CurrentStateName);

        animator.Rebind();

        // State, time and parameters are already reset before another frame is stepped.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.CurrentNormalizedTime);
        Assert.False(animator.GetBool("Moving"));
        Assert.Equal(2f, animator.GetFloat("Speed"));
        Assert.Equal(3, animator.GetInteger(Animator.StringToHash("Lives")));
        Assert.False(animator.IsTriggerSet("Land"));
        host.Step();
        // Run is told of its exit and Idle of a new entry. With Moving back at false, the step
        // does not lead to Run again.
        Assert.Equal(["enter Idle", "exit Idle", "enter Run", "exit Run", "enter Idle"], probe.Heard);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_the_pose()
    {
        var c = Controller();
        // Index 1 is the transition from Idle to Run, the second one added by Controller.
        c.FindState("Idle")!.Transitions[1].Duration = 0.5f;
        var (host, go, animator, _) = Rig(c);
        using var _ = host;
        host.Step();
        animator.SetBool("Moving", true);
        host.Step(); // switches to Run, the fade begins
        Assert.True(animator.IsInTransition);
        host.Step(2);
        // 0.25 s into a fade of 0.5 s gives each pose half: 0.5 * 0 + 0.5 * 10 = 5.
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        host.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_StopPlayback_holds_the_pose()
    {
        var (host, go, animator, _) = Rig();
        using var _ = host;
        host.Step();
        // Starts a quarter of the way in. Unlike a state entered by a transition, it advances in
        // the very next step, so two steps give 0.25 + 0.25 = 0.5.
        Assert.True(animator.Play("Jump", 0.25f));
        host.Step(2);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);

        animator.StopPlayback();
        // Four more steps would have finished the clip; both the pose and the time stay where they
        // were.
        host.Step(4);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, animator.CurrentNormalizedTime, 4);

        // An unknown state is refused with false and one logged problem, not an exception.
        Assert.False(animator.Play("Fly"));
        Assert.Single(host.LogSink.Problems);
    }

    [Fact]
    public void Parameters_by_id_and_by_name_are_the_same_and_the_id_is_stable_fnv1a()
    {
        // The empty string yields the starting value of 32-bit FNV-1a, before any character is
        // mixed in. These constants exceed int.MaxValue, so they need unchecked to be converted.
        // Fixed results matter because string.GetHashCode may differ between runs of a program,
        // while these ids may be kept.
        Assert.Equal(unchecked((int)0x811C9DC5u), Animator.StringToHash(""));
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a"));
        Assert.Equal(unchecked((int)0xBF9CF968u), Animator.StringToHash("foobar"));
        var (host, _, animator, _) = Rig();
        using var _ = host;
        animator.SetBool(Animator.StringToHash("Moving"), true);
        Assert.True(animator.GetBool("Moving"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
        var (host, _, animator, _) = Rig();
        using var _ = host;
        animator.SetFloat("Nope", 1f);
        animator.SetFloat("Nope", 2f);
        animator.SetFloat("Moving", 1f);
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.False(animator.GetBool("Moving"));
        // One warning for Nope, however often it is set or read, and one for using the Bool Moving
        // as a Float. An unknown Float reads as 0.
        Assert.Equal(2, host.LogSink.Problems.Count());
    }

    [Fact]
    public void Without_a_controller_or_while_disabled_the_animator_is_not_initialised()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("Bare");
        var animator = go.AddComponent<Animator>();
        Assert.False(animator.IsInitialized);
        Assert.Equal("", animator.CurrentStateName);
        // Assigning a controller initialises the animator at once, without a frame in between.
        animator.Controller = Controller();
        Assert.True(animator.IsInitialized);
        animator.Enabled = false;
        Assert.False(animator.IsInitialized);
        host.Step(3);
        // Three frames pass while it is disabled, and the state's time does not move.
        Assert.Equal(0f, animator.CurrentNormalizedTime);
    }
}
