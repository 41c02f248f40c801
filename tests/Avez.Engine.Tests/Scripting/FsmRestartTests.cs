/*
 * Covers what a machine keeps and what it loses when its object is switched off and on again, with
 * and without RestartOnEnable. Drone builds a machine that burns one fuel per patrol frame; the
 * tests then kill it with an event, deactivate its object and activate it again. The journal is
 * cleared at chosen moments, so each final list holds only the stretch of life being tested.
 */
using Avez.Engine.Scripting;

namespace Avez.Engine.Tests.Scripting;

/// <summary>A pooled drone's machine: taken out, killed, put back in the pool and taken out again.</summary>
public sealed class FsmRestartTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// None of the actions ever finishes, so states change only by events. The returned journal is
    /// the very list the actions write to: a test may clear it but must not replace it.
    /// </summary>
    private static (Fsm Fsm, List<string> Journal) Drone(bool restartOnEnable)
    {
        var go = new GameObject("drone");
        var journal = go.AddComponent<JournalHolder>().Journal;
        var fsm = go.AddComponent<Fsm>();
        fsm.RestartOnEnable = restartOnEnable;
        fsm.Variables.Add(new FsmFloat { Name = "fuel", Value = 10f });
        fsm.Variables.Add(new FsmString { Name = "mode", Value = "calm" });
        fsm.AddState("Patrol")
            .With(new JournalAction { Tag = "patrol" })
            .With(new AddFloatAction { Target = new FsmFloat { Name = "fuel" }, Amount = -1f, Total = new FsmFloat { None = true } })
            .On("Alert", "Chase")
            .On("Die", "Dead");
        fsm.AddState("Chase").With(new JournalAction { Tag = "chase" }).On("Die", "Dead");
        fsm.AddState("Dead").With(new JournalAction { Tag = "dead" });
        return (fsm, journal);
    }

    /// <summary>Three frames of patrol, then death with a changed variable, back to the pool, and out again for one frame.</summary>
    private void LiveDieAndComeBack(Fsm fsm, List<string> journal)
    {
        _host.Step(3);
        fsm.SendEvent("Die");
        fsm.Variables.SetValue("mode", "angry");
        fsm.GameObject.SetActive(false);
        _host.Step(2);
        // Drops the first life's entries, including an exit written while switching off, so that
        // the journal shows the second life alone.
        journal.Clear();
        fsm.GameObject.SetActive(true);
        _host.Step();
    }

    [Fact]
    public void With_restart_on_enable_a_reused_machine_is_back_in_its_start_state_with_its_start_values()
    {
        var (fsm, journal) = Drone(restartOnEnable: true);
        _host.Step();
        var firstFrame = (fsm.ActiveStateName, Fuel: fsm.Variables.GetValue<float>("fuel"));

        LiveDieAndComeBack(fsm, journal);

        // Four frames had burned fuel from 10 down to 6; 9 again means it was put back to 10
        // before the one new frame took its unit.
        Assert.Equal(firstFrame, (fsm.ActiveStateName, fsm.Variables.GetValue<float>("fuel")));
        Assert.Equal(("Patrol", 9f), firstFrame);
        Assert.Equal("calm", fsm.Variables.GetValue<string>("mode"));
        Assert.Equal("", fsm.PreviousStateName);
        Assert.Equal(["enter patrol", "update patrol"], journal);
        Assert.Empty(_host.LogSink.Problems);
    }

    [Fact]
    public void Without_the_flag_a_reused_machine_resumes_where_it_died()
    {
        var (fsm, journal) = Drone(restartOnEnable: false);

        LiveDieAndComeBack(fsm, journal);

        Assert.Equal("Dead", fsm.ActiveStateName);
        // Three patrol frames took 10 down to 7, and Dead has no action that burns fuel.
        Assert.Equal(7f, fsm.Variables.GetValue<float>("fuel"));
        Assert.Equal("angry", fsm.Variables.GetValue<string>("mode"));
        // There is no second "enter dead", because the state is carried on and not entered anew.
        Assert.Equal(["update dead"], journal);
    }

    [Fact]
    public void A_restarting_machine_leaves_its_state_when_disabled_and_never_enters_it_again_on_the_way_back()
    {
        var (fsm, journal) = Drone(restartOnEnable: true);
        _host.Step();
        fsm.SendEvent("Die");
        journal.Clear();

        fsm.GameObject.SetActive(false);
        // The exit is written during SetActive itself, before another frame runs.
        Assert.Equal(["exit dead"], journal);
        Assert.Equal("", fsm.ActiveStateName);
        fsm.SendEvent("Alert"); // dropped: the machine is off
        fsm.GameObject.SetActive(true);
        _host.Step();

        Assert.Equal(["exit dead", "enter patrol", "update patrol"], journal);
    }

    [Fact]
    public void What_a_spawner_writes_and_sends_right_after_taking_the_drone_out_applies_to_the_new_life()
    {
        var (fsm, journal) = Drone(restartOnEnable: true);
        _host.Step(3);
        fsm.SendEvent("Die");
        fsm.GameObject.SetActive(false);
        journal.Clear();

        fsm.GameObject.SetActive(true);
        fsm.Variables.SetValue("mode", "hunter");
        fsm.Variables.SetValue("fuel", 50f);
        fsm.SendEvent("Alert"); // waits for the start state, as an event sent before the first start does
        _host.Step();

        // The start values must be back by the time SetActive returns, or the restart would
        // overwrite what is written here. Alert is taken after Patrol is entered but before its
        // update, so no fuel is burned and 50 stays whole.
        Assert.Equal("Chase", fsm.ActiveStateName);
        Assert.Equal("hunter", fsm.Variables.GetValue<string>("mode"));
        Assert.Equal(50f, fsm.Variables.GetValue<float>("fuel"));
        Assert.Equal(["enter patrol", "exit patrol", "enter chase", "update chase"], journal);
    }
}
