/*
 * Exercises the state machine at run time: how states finish, which transition an event takes, how
 * action fields bind to variables, and how variables are copied, saved and restored. Many tests
 * build a machine through Machine, step the host frame by frame and compare the active state or
 * the journal. A machine is filled before the first Step, which starts it; from then on SendEvent
 * changes the state at once, without waiting for a frame. Journal order is the evidence for what
 * happens inside a frame.
 */
using System.Numerics;
using Avez.Engine.Animation;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;

namespace Avez.Engine.Tests.Scripting;

public sealed class FsmTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The build callback runs before any Step, so the states and variables are complete when the
    /// machine starts. The holder sits on the same object because JournalAction.OnInit looks for it
    /// there, and the returned list is the one the actions write to.
    /// </summary>
    private static (Fsm Fsm, List<string> Journal) Machine(Action<Fsm> build)
    {
        var go = new GameObject("machine");
        var journal = go.AddComponent<JournalHolder>().Journal;
        var fsm = go.AddComponent<Fsm>();
        build(fsm);
        return (fsm, journal);
    }

    /// <summary>
    /// With finishAfter 0 the action finishes on entry. With -1 it never does, because its update
    /// counter starts at 0 and only grows.
    /// </summary>
    private static JournalAction Journal(string tag, int finishAfter = -1, string send = "") =>
        new() { Tag = tag, FinishAfterUpdates = finishAfter, SendOnEnter = send };

    [Fact]
    public void A_state_raises_finished_once_every_action_has_finished()
    {
        var (fsm, journal) = Machine(f =>
        {
            f.AddState("Walk").With(Journal("a", finishAfter: 1)).With(Journal("b", finishAfter: 2)).On(FsmEvent.Finished, "Stop");
            f.AddState("Stop").With(Journal("s"));
        });

        // Frame one enters and updates both actions, and a finishes. Frame two updates only b,
        // since a finished action is no longer updated; now both are done and Stop is entered. Its
        // first update has to wait for the next frame, so the journal ends with "enter s".
        _host.Step();
        Assert.Equal("Walk", fsm.ActiveStateName);
        _host.Step();

        Assert.Equal("Stop", fsm.ActiveStateName);
        Assert.Equal("Walk", fsm.PreviousStateName);
        Assert.Equal(["enter a", "enter b", "update a", "update b", "update b", "exit a", "exit b", "enter s"], journal);
    }

    [Fact]
    public void Actions_that_finish_on_entry_move_on_in_the_same_frame_and_an_empty_state_finishes_at_once()
    {
        var (fsm, journal) = Machine(f =>
        {
            f.AddState("Start").With(Journal("a", finishAfter: 0)).On(FsmEvent.Finished, "Empty");
            f.AddState("Empty").On(FsmEvent.Finished, "End");
            f.AddState("End").With(Journal("e"));
        });

        _host.Step();

        // Finishes on entry are followed before the frame's updates, so the machine passes through
        // Start and Empty and still updates End in the same step. Empty has no actions to wait
        // for, which counts as all of them finished.
        Assert.Equal("End", fsm.ActiveStateName);
        Assert.Equal(["enter a", "exit a", "enter e", "update e"], journal);
    }

    [Fact]
    public void An_event_from_outside_leaves_the_state_mid_way_and_unknown_events_are_dropped()
    {
        var (fsm, journal) = Machine(f =>
        {
            f.AddState("Idle").With(Journal("i")).On("Initialize", "Run");
            f.AddState("Run").With(Journal("r"));
        });
        fsm.SendEvent("Initialize"); // before the machine has started: kept for its start
        _host.Step();
        Assert.Equal("Run", fsm.ActiveStateName);

        fsm.SendEvent("Nobody handles this");
        Assert.Equal("Run", fsm.ActiveStateName);
        // The missing "update i" shows that the kept event is applied after the start state is
        // entered but before its first update.
        Assert.Equal(["enter i", "exit i", "enter r", "update r"], journal);
    }

    [Fact]
    public void A_global_transition_applies_from_every_state_but_a_states_own_transition_comes_first()
    {
        var (fsm, _) = Machine(f =>
        {
            f.AddState("A").On("Next", "B");
            f.AddState("B").On("Reset", "C");
            f.AddState("C");
            f.AddGlobalTransition("Reset", "A");
            f.AddGlobalTransition("Jump", "C");
        });
        // These states have no actions and finish at once, but none has a transition for that, so
        // the machine stays put until an event comes.
        _host.Step();

        fsm.SendEvent("Jump");
        Assert.Equal("C", fsm.ActiveStateName);
        fsm.SendEvent("Reset");
        Assert.Equal("A", fsm.ActiveStateName);
        // From C, Reset could only use the global transition to A. From B the same event has two
        // takers, and ending in C proves that B's own one won.
        fsm.SendEvent("Next");
        fsm.SendEvent("Reset");
        Assert.Equal("C", fsm.ActiveStateName);
    }

    [Fact]
    public void An_event_sent_during_entry_wins_and_the_rest_of_the_state_is_not_entered()
    {
        var (fsm, journal) = Machine(f =>
        {
            f.AddState("A").With(Journal("a1", send: "Go")).With(Journal("a2")).On("Go", "B");
            f.AddState("B").With(Journal("b"));
        });

        _host.Step();

        Assert.Equal("B", fsm.ActiveStateName);
        // Since a2 was never entered, it must not be exited either: only a1 has an exit entry.
        Assert.Equal(["enter a1", "exit a1", "enter b", "update b"], journal);
    }

    [Fact]
    public void Two_states_sending_each_other_forever_are_stopped_as_a_loop()
    {
        var (fsm, _) = Machine(f =>
        {
            f.AddState("Ping").With(Journal("p", send: "Pong")).On("Pong", "Pong");
            f.AddState("Pong").With(Journal("q", send: "Ping")).On("Ping", "Ping");
        });

        _host.Step();

        // Each state sends the other's event on entry, so without the limit this Step would never
        // return. The machine is left in one of the two, and the test does not fix which.
        Assert.Contains(_host.LogSink.Errors, e => e.Message.Contains("more than 64 times"));
        Assert.True(fsm.ActiveStateName is "Ping" or "Pong");
    }

    [Fact]
    public void Fields_bind_to_named_variables_literals_stay_literal_and_none_is_never_null()
    {
        // Total is null on purpose: AddFloatAction.OnUpdate reads Total.None without a null check,
        // so the machine has to put a none value there before the first update. Subject is not
        // touched and must stay a plain literal.
        var add = new AddFloatAction { Target = new FsmFloat { Name = "speed" }, Amount = 2f, Total = null! };
        var (fsm, _) = Machine(f =>
        {
            f.Variables.Add(new FsmFloat { Name = "speed", Value = 1f });
            f.AddState("Go").With(add);
        });

        _host.Step(3);

        // The start value 1 plus 2 in each of three frames. Binding replaces the action's
        // placeholder with the machine's own variable object, which is why the action's writes
        // show up here.
        Assert.Equal(7f, fsm.Variables.GetValue<float>("speed"));
        Assert.Same(fsm.Variables.Get<FsmFloat>("speed"), add.Target);
        Assert.True(add.Total.None);
        Assert.True(add.Subject is { None: false, UsesVariable: false });
    }

    [Fact]
    public void A_field_naming_a_missing_variable_or_one_of_another_kind_is_reported()
    {
        Machine(f =>
        {
            f.Variables.Add(new FsmInt { Name = "count" });
            f.AddState("Go").With(new AddFloatAction { Target = new FsmFloat { Name = "count" }, Amount = new FsmFloat { Name = "nothing" } });
        });

        // Both fields are reported when the machine starts, so the first mistake does not hide the
        // second.
        _host.Step();

        Assert.Contains(_host.LogSink.Errors, e => e.Message.Contains("'count' is a Int"));
        Assert.Contains(_host.LogSink.Errors, e => e.Message.Contains("no variable named 'nothing'"));
    }

    [Fact]
    public void A_snapshot_restores_every_kind_of_variable()
    {
        var go = new GameObject("target");
        var other = new GameObject("other");
        var material = new Material("m");
        var texture = new Texture2D("t", 2, 2);
        var variables = new FsmVariables();
        variables.Add(new FsmFloat { Name = "f", Value = 1.5f });
        variables.Add(new FsmInt { Name = "i", Value = 3 });
        variables.Add(new FsmBool { Name = "b", Value = true });
        variables.Add(new FsmString { Name = "s", Value = "hi" });
        variables.Add(new FsmGameObject { Name = "go", Value = go });
        variables.Add(new FsmVector2 { Name = "v2", Value = new Vector2(1, 2) });
        variables.Add(new FsmVector3 { Name = "v3", Value = new Vector3(1, 2, 3) });
        variables.Add(new FsmColor { Name = "c", Value = Color.Red });
        variables.Add(new FsmRect { Name = "r", Value = new Rect(1, 2, 3, 4) });
        variables.Add(new FsmMaterial { Name = "m", Value = material });
        variables.Add(new FsmTexture { Name = "t", Value = texture });
        variables.Add(new FsmQuaternion { Name = "q", Value = Quaternion.CreateFromYawPitchRoll(1, 0, 0) });
        var array = variables.Add(new FsmArray { Name = "a", ElementKind = FsmVariableKind.Int });
        array.Add(1);
        array.Add(2);
        variables.Add(new FsmObject { Name = "o", Value = material });
        variables.Add(new FsmEnum { Name = "e", EnumType = nameof(PrimitiveType), Value = 2 });
        var curve = variables.Add(new FsmAnimationCurve { Name = "curve", Value = AnimationCurve.Linear(0, 0, 1, 1) });
        // ToArray takes the texts now; a lazy query would run only when compared, after the values
        // had changed.
        var before = variables.All.Select(v => Describe(v)).ToArray();

        var snapshot = variables.Snapshot();
        foreach (var v in variables.All)
        {
            // Each kind needs a case that really alters its value. The array and the curve are
            // changed in place, which would also spoil a snapshot that merely shared their
            // contents.
            switch (v)
            {
                case FsmFloat x: x.Value = 9; break;
                case FsmInt x: x.Value = 9; break;
                case FsmBool x: x.Value = false; break;
                case FsmString x: x.Value = "changed"; break;
                case FsmGameObject x: x.Value = other; break;
                case FsmVector2 x: x.Value = Vector2.Zero; break;
                case FsmVector3 x: x.Value = Vector3.Zero; break;
                case FsmColor x: x.Value = Color.Blue; break;
                case FsmRect x: x.Value = default; break;
                case FsmMaterial x: x.Value = null; break;
                case FsmTexture x: x.Value = null; break;
                case FsmQuaternion x: x.Value = Quaternion.Identity; break;
                case FsmArray x: x.Set(0, 7); x.Add(8); break;
                case FsmObject x: x.Value = "other"; break;
                case FsmEnum x: x.Value = 0; break;
                case FsmAnimationCurve x: x.Value!.Keys.Clear(); break;
            }
        }
        // A new member of FsmVariableKind makes this fail until the test has a variable of that
        // kind too.
        Assert.Equal(Enum.GetValues<FsmVariableKind>().Length, variables.Count);
        // Without this check, a kind missing from the switch would pass the restore test without
        // having been changed.
        Assert.All(variables.All.Zip(before), pair => Assert.NotEqual(pair.Second, Describe(pair.First)));

        variables.Restore(snapshot);

        Assert.Equal(before, variables.All.Select(v => Describe(v)));
        // Restoring writes into the existing variable objects, so references held to them, such as
        // those of bound actions, stay good.
        Assert.Same(curve, variables.Find("curve"));
        Assert.Equal(0.5f, curve.Value!.Evaluate(0.5f), 3);
    }

    /// <summary>
    /// Arrays and curves are spelled out item by item, so that an in-place change alters the text.
    /// The curve's Value must not be null here, so the switch above empties its keys and leaves the
    /// curve in place.
    /// </summary>
    private static string Describe(FsmVar v) => v switch
    {
        FsmArray a => string.Join(",", a.Items.Select(i => i.BoxedValue)),
        FsmAnimationCurve c => string.Join(",", c.Value!.Keys.Select(k => $"{k.Time}:{k.Value}")),
        _ => $"{v.BoxedValue}",
    };

    [Fact]
    public void Copying_a_value_needs_the_same_kind()
    {
        var speed = new FsmFloat { Name = "speed", Value = 4f };
        var other = new FsmFloat { Name = "other" };
        other.CopyFrom(speed);
        Assert.Equal(4f, other.Value);

        var count = new FsmInt { Name = "count", Value = 2 };
        // A refused copy returns false and leaves the target at 2, while CopyFrom throws for the
        // same mismatch.
        Assert.False(count.TryCopyFrom(speed));
        Assert.Equal(2, count.Value);
        Assert.Throws<FsmVariableException>(() => count.CopyFrom(speed));

        var ints = new FsmArray { Name = "ints", ElementKind = FsmVariableKind.Int };
        var floats = new FsmArray { Name = "floats", ElementKind = FsmVariableKind.Float };
        floats.Add(1f);
        // Both are arrays, but the element kinds have to match as well.
        Assert.False(ints.TryCopyFrom(floats));
        var copy = new FsmArray { ElementKind = FsmVariableKind.Float };
        copy.CopyFrom(floats);
        // Changing the source afterwards must not reach the copy, which holds its own items.
        floats.Set(0, 5f);
        Assert.Equal(1f, copy.Get<float>(0));
    }

    [Fact]
    public void A_coroutine_started_by_an_action_stops_when_its_state_is_left()
    {
        var counter = new CountFramesAction();
        var (fsm, _) = Machine(f =>
        {
            f.AddState("Count").With(counter).On("Stop", "Still");
            f.AddState("Still");
        });
        _host.Step(5);
        var counted = counter.Frames;
        // Proves that the routine ran at all; otherwise the final comparison could pass with 0 on
        // both sides.
        Assert.True(counted >= 4);

        fsm.SendEvent("Stop");
        _host.Step(5);

        Assert.Equal(counted, counter.Frames);
    }

    [Fact]
    public void Machines_are_found_by_name_in_component_order_and_a_disabled_machine_drops_events()
    {
        var go = new GameObject("both");
        var first = go.AddComponent<Fsm>();
        first.FsmName = "Mission";
        first.AddState("A").On("Go", "B");
        first.AddState("B");
        var second = go.AddComponent<Fsm>();
        second.FsmName = "Doors";
        second.AddState("Shut");
        _host.Step();

        Assert.Same(second, Fsm.Find(go, "Doors"));
        Assert.Null(Fsm.Find(go, "Nope"));
        Assert.Equal([first, second], Fsm.FindAll(go));
        Assert.Contains(first, Fsm.Running);

        // Disabling without RestartOnEnable keeps the active state, so the name is still A, and Go
        // would have led to B had it been taken.
        first.Enabled = false;
        first.SendEvent("Go");
        Assert.Equal("A", first.ActiveStateName);
        Assert.DoesNotContain(first, Fsm.Running);
    }

    [Fact]
    public void State_changes_are_heard_only_on_the_loop_whose_machine_changed()
    {
        // Two games on two threads, one after the other: each hears its own machine and nothing of the other's.
        List<string> RunGame(string state)
        {
            var heard = new List<string>();
            var thread = new Thread(() =>
            {
                using var host = new HeadlessHost();
                // The handler is attached after the host exists on this thread and before the Step
                // that starts the machine, so it hears the first change, whose from name is empty.
                FsmRegistry.Current.StateChanged += (machine, from, to) => heard.Add($"{machine.FsmName}:{from}>{to}");
                var fsm = new GameObject("m").AddComponent<Fsm>();
                fsm.FsmName = state;
                fsm.AddState(state);
                host.Step();
            });
            thread.Start();
            thread.Join();
            return heard;
        }

        var red = RunGame("Red");
        var blue = RunGame("Blue");
        // Red's handler is never detached and its list is checked only after Blue has run, so a
        // registry shared by both threads would have added a second entry here.
        Assert.Equal(["Red:>Red"], red);
        Assert.Equal(["Blue:>Blue"], blue);
    }

    [Fact]
    public void A_copied_machine_runs_on_its_own_variables()
    {
        var template = GameObject.CreateTemplate("enemy");
        template.AddComponent<JournalHolder>();
        var fsm = template.AddComponent<Fsm>();
        fsm.Variables.Add(new FsmFloat { Name = "hp", Value = 0f });
        // Amount is not given, so the numbers below count on AddFloatAction.Reset having set it to
        // 1.
        fsm.AddState("Tick").With(new AddFloatAction { Target = new FsmFloat { Name = "hp" } });

        var a = EngineObject.Instantiate(template).GetComponent<Fsm>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Fsm>()!;
        _host.Step(2);
        b.Enabled = false;
        _host.Step(2);

        // One copy ran four frames, the other two before it was disabled, and the template none,
        // so shared variables would show as equal or larger sums.
        Assert.Equal(4f, a.Variables.GetValue<float>("hp"));
        Assert.Equal(2f, b.Variables.GetValue<float>("hp"));
        Assert.Equal(0f, fsm.Variables.GetValue<float>("hp"));
    }

    [Fact]
    public void State_changes_are_logged_only_when_asked()
    {
        var (quiet, _) = Machine(f => { f.AddState("A").On("Go", "B"); f.AddState("B"); });
        var (loud, _) = Machine(f => { f.AddState("A").On("Go", "B"); f.AddState("B"); f.LogStateChanges = true; });
        _host.Step();
        quiet.SendEvent("Go");
        loud.SendEvent("Go");

        // Both machines make the same change, so exactly one matching entry means that the quiet
        // one wrote nothing.
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("A -> B on Go"));
    }

    [Fact]
    public void A_steady_frame_of_a_thousand_ticking_machines_allocates_nothing()
    {
        for (var i = 0; i < 1000; i++)
        {
            var fsm = new GameObject($"m{i}").AddComponent<Fsm>();
            fsm.Variables.Add(new FsmFloat { Name = "x" });
            var state = fsm.AddState("Tick");
            for (var a = 0; a < 3; a++)
                state.With(new AddFloatAction { Target = new FsmFloat { Name = "x" } });
        }
        // Starts the machines and lets them run in before measuring, so that start-up allocations
        // are not counted.
        _host.Step(60);

        var windows = 0;
        var allocated = SteadyAllocations.Least(() =>
        {
            windows++;
            _host.Step(60);
        });

        Assert.Equal(0, allocated);
        // Three actions add 1 in each of 60 frames, which makes 180 for the warm-up and for each
        // measured window; two windows would give 540. It shows that the machines were really
        // ticking while nothing was allocated. The windows are counted because Least decides how
        // often it calls back.
        Assert.Equal(180f * (1 + windows), GameObject.Find("m7")!.GetComponent<Fsm>()!.Variables.GetValue<float>("x"));
    }
}
