/*
 * Reports faults in the machine's states, variables, transitions and actions to an
 * IContentProblems, each with a path to the entry at fault. ValidateContent goes through the lists
 * in that order and carries on after a problem, so one run can report several. State names are
 * resolved through FindState, the same lookup the running machine uses. Two small adapters shape
 * the reports: one puts an action's path in front, the other sends binding problems to the log.
 */
using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>Checks of a loaded machine: unknown states, events and variables.</summary>
public sealed partial class Fsm
{
    public void ValidateContent(IContentProblems problems)
    {
        // Ordinal, like the lookup in FindState: "Idle" and "idle" are two different states.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < States.Count; i++)
        {
            var state = States[i];
            if (state is null)
            {
                problems.Report($"States[{i}]", "a state is missing");
                continue;
            }
            if (string.IsNullOrEmpty(state.Name))
                problems.Report($"States[{i}].Name", "a state needs a name");
            else if (!names.Add(state.Name))
                problems.Report($"States[{i}].Name", $"two states are named '{state.Name}'");
        }
        // FindState keeps its dictionary between calls, and States can be edited directly.
        // Dropping it here makes the start state and transition checks below see the present list.
        _statesByName = null;
        if (States.Count == 0)
            problems.Report("States", "the machine has no states");
        else if (string.IsNullOrEmpty(StartState))
            problems.Report("StartState", "the machine has no start state");
        else if (FindState(StartState) is null)
            problems.Report("StartState", $"there is no state '{StartState}' to start in");

        // One set serves all kinds, so two variables of different kinds may not share a name
        // either.
        var variables = new HashSet<string>(StringComparer.Ordinal);
        foreach (FsmVariableKind kind in Enum.GetValues<FsmVariableKind>())
        {
            var list = Variables.OfKind(kind);
            for (var i = 0; i < list.Count; i++)
            {
                var path = $"Variables.{FsmVariables.ListName(kind)}[{i}]";
                if (list[i] is null)
                {
                    problems.Report(path, "a variable is missing");
                    continue;
                }
                if (string.IsNullOrEmpty(list[i].Name))
                    problems.Report(path + ".Name", "a variable needs a name");
                else if (!variables.Add(list[i].Name))
                    problems.Report(path + ".Name", $"two variables are named '{list[i].Name}'");
                FsmFieldBinder.CheckLiteral(list[i], path, problems);
            }
        }

        for (var i = 0; i < GlobalTransitions.Count; i++)
            CheckTransition(GlobalTransitions[i], $"GlobalTransitions[{i}]", problems);
        // The same walk that Initialise makes at start, but with bind false, as this is only a
        // check.
        var binder = new FsmFieldBinder(this, problems, bind: false);
        for (var s = 0; s < States.Count; s++)
        {
            var state = States[s];
            if (state is null)
                continue;
            for (var t = 0; t < state.Transitions.Count; t++)
                CheckTransition(state.Transitions[t], $"States[{s}].Transitions[{t}]", problems);
            for (var a = 0; a < state.Actions.Count; a++)
            {
                var path = $"States[{s}].Actions[{a}]";
                var action = state.Actions[a];
                if (action is null)
                {
                    problems.Report(path, "an action is missing");
                    continue;
                }
                binder.WalkAction(action, path);
                action.ValidateContent(new PrefixedProblems(problems, path));
            }
        }
    }

    /// <summary>
    /// Needs a current FindState dictionary, which ValidateContent ensures by resetting it first. A
    /// transition can yield two reports, one for its event and one for its target.
    /// </summary>
    private void CheckTransition(FsmTransition? transition, string path, IContentProblems problems)
    {
        if (transition is null)
        {
            problems.Report(path, "a transition is missing");
            return;
        }
        if (string.IsNullOrEmpty(transition.Event))
            problems.Report(path + ".Event", "a transition needs an event");
        if (FindState(transition.ToState) is null)
            problems.Report(path + ".ToState", $"there is no state '{transition.ToState}' to go to");
    }

    /// <summary>
    /// Lets an action report paths relative to itself: "m_Loops" under "States[2].Actions[0]"
    /// becomes "States[2].Actions[0].m_Loops". An empty path stands for the action as a whole and
    /// gives the prefix alone, without a trailing dot.
    /// </summary>
    private sealed class PrefixedProblems(IContentProblems inner, string prefix) : IContentProblems
    {
        public void Report(string relativePath, string message) =>
            inner.Report(relativePath.Length == 0 ? prefix : $"{prefix}.{relativePath}", message);
    }

    // Problems found while binding a machine built in code go to the log.
    private sealed class LoggedProblems(Fsm fsm) : IContentProblems
    {
        public void Report(string relativePath, string message) =>
            Log.Error($"The state machine '{fsm.FsmName}' on '{fsm.GameObject.Name}': {relativePath}: {message}", fsm);
    }

    public override string ToString() => $"Fsm {FsmName} [{ActiveStateName}]";
}
