using Avez.Engine.Content;

namespace Avez.Engine.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> plays: parameters, states with clips, a default state, and
/// transitions out of each state and from any state. An asset, shared by every animator that plays it; each
/// animator keeps its own parameter values, state and behaviour copies. In an asset file:
/// <code>
/// { "$type": "AnimatorController", "name": "Drone", "DefaultState": "Idle",
///   "Parameters": [ { "Name": "Fire", "Type": "Trigger" }, { "Name": "Speed", "Type": "Float", "DefaultFloat": 0 } ],
///   "States": [
///     { "Name": "Idle", "Clip": "DroneIdle",
///       "Transitions": [ { "To": "Shoot", "Conditions": [ { "Parameter": "Fire", "Mode": "If" } ] } ] },
///     { "Name": "Shoot", "Clip": "DroneShoot", "Behaviours": [ { "$type": "MuzzleFlash" } ],
///       "Transitions": [ { "To": "Idle", "HasExitTime": true, "ExitTime": 1, "Duration": 0.2 } ] } ],
///   "AnyStateTransitions": [ { "To": "Die", "Conditions": [ { "Parameter": "Dead", "Mode": "If" } ] } ] }
/// </code>
/// Checked at load: every state and parameter a transition names must exist, and each condition must suit its
/// parameter's type.
/// </summary>
[ContentType]
public sealed class AnimatorController : IContentValidated
{
    public string Name = "";
    public List<AnimatorControllerParameter> Parameters = new();
    public List<AnimatorState> States = new();
    public string DefaultState = "";
    public List<AnimatorStateTransition> AnyStateTransitions = new();

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var parameter = new AnimatorControllerParameter(name, type);
        Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Adds a state; the first one added becomes the default unless one is named.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, clip);
        States.Add(state);
        if (string.IsNullOrEmpty(DefaultState))
            DefaultState = name;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorStateTransition(to);
        AnyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state is not null && state.Name == name)
                return state;
        }
        return null;
    }

    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var parameter in Parameters)
        {
            if (parameter is not null && parameter.Name == name)
                return parameter;
        }
        return null;
    }

    public void ValidateContent(IContentProblems problems)
    {
        var parameterNames = new HashSet<string>(StringComparer.Ordinal);
        var hashes = new Dictionary<int, string>();
        for (var i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            var at = $"Parameters[{i}]";
            if (p is null)
            {
                problems.Report(at, "a parameter is missing");
                continue;
            }
            if (string.IsNullOrEmpty(p.Name))
            {
                problems.Report(at + ".Name", "a parameter needs a name");
                continue;
            }
            if (!parameterNames.Add(p.Name))
                problems.Report(at + ".Name", $"two parameters are named '{p.Name}'");
            else if (hashes.TryGetValue(p.NameHash, out var other))
                problems.Report(at + ".Name", $"'{p.Name}' and '{other}' have the same id; rename one");
            else
                hashes[p.NameHash] = p.Name;
            if (!float.IsFinite(p.DefaultFloat))
                problems.Report(at + ".DefaultFloat", "the default must be a finite number");
        }

        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < States.Count; i++)
        {
            var state = States[i];
            var at = $"States[{i}]";
            if (state is null)
            {
                problems.Report(at, "a state is missing");
                continue;
            }
            if (string.IsNullOrEmpty(state.Name))
                problems.Report(at + ".Name", "a state needs a name");
            else if (!stateNames.Add(state.Name))
                problems.Report(at + ".Name", $"two states are named '{state.Name}'");
            if (!float.IsFinite(state.Speed))
                problems.Report(at + ".Speed", "the speed must be a finite number");
            for (var b = 0; b < state.Behaviours.Count; b++)
            {
                if (state.Behaviours[b] is null)
                    problems.Report($"{at}.Behaviours[{b}]", "a behaviour is missing");
            }
        }

        if (States.Count == 0)
            problems.Report("States", "the controller has no states");
        else if (string.IsNullOrEmpty(DefaultState))
            problems.Report("DefaultState", "the controller has no default state");
        else if (!stateNames.Contains(DefaultState))
            problems.Report("DefaultState", $"there is no state '{DefaultState}' to start in");

        for (var i = 0; i < States.Count; i++)
        {
            if (States[i] is not { } state)
                continue;
            for (var t = 0; t < state.Transitions.Count; t++)
                CheckTransition(state.Transitions[t], $"States[{i}].Transitions[{t}]", stateNames, problems);
        }
        for (var t = 0; t < AnyStateTransitions.Count; t++)
            CheckTransition(AnyStateTransitions[t], $"AnyStateTransitions[{t}]", stateNames, problems);
    }

    private void CheckTransition(AnimatorStateTransition? transition, string at, HashSet<string> states, IContentProblems problems)
    {
        if (transition is null)
        {
            problems.Report(at, "a transition is missing");
            return;
        }
        if (string.IsNullOrEmpty(transition.To))
            problems.Report(at + ".To", "a transition needs the state it goes to");
        else if (!states.Contains(transition.To))
            problems.Report(at + ".To", $"there is no state '{transition.To}' to go to");
        if (!transition.HasExitTime && transition.Conditions.Count == 0)
            problems.Report(at, "a transition without conditions needs an exit time (it would fire at once, every frame)");
        if (transition.HasExitTime && !(transition.ExitTime >= 0f && float.IsFinite(transition.ExitTime)))
            problems.Report(at + ".ExitTime", $"the exit time must be zero or more, not {transition.ExitTime}");
        if (!(transition.Duration >= 0f && float.IsFinite(transition.Duration)))
            problems.Report(at + ".Duration", $"the duration must be zero or more seconds, not {transition.Duration}");
        for (var c = 0; c < transition.Conditions.Count; c++)
        {
            var condition = transition.Conditions[c];
            var cat = $"{at}.Conditions[{c}]";
            if (condition is null)
            {
                problems.Report(cat, "a condition is missing");
                continue;
            }
            var parameter = FindParameter(condition.Parameter);
            if (parameter is null)
                problems.Report(cat + ".Parameter", $"there is no parameter '{condition.Parameter}'");
            else if (!AnimatorCondition.Fits(condition.Mode, parameter.Type))
                problems.Report(cat + ".Mode", $"'{condition.Mode}' cannot test the {parameter.Type} parameter '{parameter.Name}' ({Modes(parameter.Type)})");
            if (!float.IsFinite(condition.Threshold))
                problems.Report(cat + ".Threshold", "the threshold must be a finite number");
        }
    }

    private static string Modes(AnimatorControllerParameterType type) => type switch
    {
        AnimatorControllerParameterType.Trigger => "a trigger takes If",
        AnimatorControllerParameterType.Bool => "a bool takes If or IfNot",
        AnimatorControllerParameterType.Float => "a float takes Greater or Less",
        _ => "an int takes Greater, Less, Equals or NotEqual",
    };

    public override string ToString() => $"{Name} ({States.Count} states)";
}
