/*
 * Describes a state machine as plain data, offers helpers to build it in code, and checks it for
 * mistakes. The Add methods append to the public lists and return the new item for further setup;
 * they check little, because the lists can also be filled directly. ValidateContent does the
 * checking: parameters first, then the base layer and each extra layer through the same
 * CheckStateMachine, which hands blend trees and transitions to their own checks. Problems are
 * reported with a path to the faulty item, and checking goes on after a report, so one pass can
 * list many.
 */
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
/// The states above form the base layer (layer 0). <see cref="Layers"/> adds layers over it (layer 1 is
/// Layers[0]), each with a state machine of its own on the same parameters. A state may play a
/// <see cref="BlendTree"/> instead of a clip.
/// Checked at load: every state and parameter a transition or blend tree names must exist, and each condition must
/// suit its parameter's type.
/// </summary>
[ContentType]
public sealed class AnimatorController : IContentValidated
{
    public string Name = "";
    public List<AnimatorControllerParameter> Parameters = new();
    public List<AnimatorState> States = new();
    public string DefaultState = "";
    public List<AnimatorStateTransition> AnyStateTransitions = new();

    /// <summary>The layers over the base layer, lowest first.</summary>
    public List<AnimatorControllerLayer> Layers = new();

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        // Duplicate names are not refused here; ValidateContent reports them.
        var parameter = new AnimatorControllerParameter(name, type);
        Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>Adds a state; the first one added becomes the default unless one is named.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => AddState(new AnimatorState(name, clip));

    /// <summary>Adds a state playing <paramref name="tree"/>; the first one added becomes the default unless one is named.</summary>
    public AnimatorState AddState(string name, BlendTree tree) => AddState(new AnimatorState(name, tree));

    /// <summary>Adds a layer over the others, starting at <paramref name="defaultWeight"/>.</summary>
    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer(name) { DefaultWeight = defaultWeight };
        Layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// The public overloads end here, so a state with a clip and one with a blend tree follow the
    /// same rule for the default. A DefaultState that is already set is left alone, even when it
    /// names a state that has yet to be added.
    /// </summary>
    private AnimatorState AddState(AnimatorState state)
    {
        var name = state.Name;
        States.Add(state);
        if (string.IsNullOrEmpty(DefaultState))
            DefaultState = name;
        return state;
    }

    /// <summary>
    /// The target may be added later, since it is held by name and looked up among the states
    /// during validation.
    /// </summary>
    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorStateTransition(to);
        AnyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>
    /// Searches the base layer's states, not those in Layers. Names are compared exactly, case
    /// included; null entries are skipped, and with duplicate names the first one wins.
    /// </summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state is not null && state.Name == name)
                return state;
        }
        return null;
    }

    /// <summary>
    /// Null entries are skipped and the first match wins, so when two parameters share a name,
    /// conditions and blend trees are checked against the type of the earlier one.
    /// </summary>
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
        // An animator finds its parameters by hash, so two different names with one hash could not
        // be told apart. This maps each hash to the first name that had it, so that the report can
        // name both.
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
                // Without a name there is nothing to compare or hash, so the remaining checks are
                // skipped for this parameter.
                continue;
            }
            // The order matters: a repeated name also repeats its hash, so testing the name first
            // reports a plain duplicate as such and leaves the hash message to names that really
            // differ.
            if (!parameterNames.Add(p.Name))
                problems.Report(at + ".Name", $"two parameters are named '{p.Name}'");
            else if (hashes.TryGetValue(p.NameHash, out var other))
                problems.Report(at + ".Name", $"'{p.Name}' and '{other}' have the same id; rename one");
            else
                hashes[p.NameHash] = p.Name;
            if (!float.IsFinite(p.DefaultFloat))
                problems.Report(at + ".DefaultFloat", "the default must be a finite number");
        }

        CheckStateMachine(States, DefaultState, AnyStateTransitions, "", problems);
        // Layer names are compared among the extra layers; the base layer is not in this set.
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Layers.Count; i++)
        {
            var layer = Layers[i];
            var at = $"Layers[{i}]";
            if (layer is null)
            {
                problems.Report(at, "a layer is missing");
                continue;
            }
            CheckName(layer.Name, at, layerNames, "layer", problems);
            // Written as a negated range so that NaN is reported too: it fails both comparisons,
            // whereas testing for below 0 or above 1 would let it pass.
            if (!(layer.DefaultWeight >= 0f && layer.DefaultWeight <= 1f))
                problems.Report(at + ".DefaultWeight", $"a layer's weight runs from 0 to 1, not {layer.DefaultWeight}");
            for (var m = 0; m < layer.Mask.Count; m++)
            {
                if (!AnimationTrack.IsChildPath(layer.Mask[m]))
                    problems.Report($"{at}.Mask[{m}]", $"'{layer.Mask[m]}' is not a path of child names (\"\" or \"Child/Grandchild\")");
            }
            // The trailing dot turns the layer's path into a prefix, giving paths such as
            // "Layers[0].States[2].Speed", while the base layer's begin at "States[2].Speed".
            CheckStateMachine(layer.States, layer.DefaultState, layer.AnyStateTransitions, at + ".", problems);
        }
    }

    /// <summary>
    /// Records the name as it checks it, so the caller can use the filled set afterwards, as
    /// CheckStateMachine does for transition targets. Of two equal names the later one is reported.
    /// </summary>
    private static void CheckName(string? name, string at, HashSet<string> names, string what, IContentProblems problems)
    {
        if (string.IsNullOrEmpty(name))
            problems.Report(at + ".Name", $"a {what} needs a name");
        else if (!names.Add(name))
            problems.Report(at + ".Name", $"two {what}s are named '{name}'");
    }

    // One layer's states, default state and transitions; `at` prefixes the paths reported ("" for the base layer).
    private void CheckStateMachine(List<AnimatorState> states, string defaultState, List<AnimatorStateTransition> anyState, string at, IContentProblems problems)
    {
        // Gathered per layer, so two layers may use the same state name, and a transition can name
        // states of its own layer but not of another.
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            var sat = $"{at}States[{i}]";
            if (state is null)
            {
                problems.Report(sat, "a state is missing");
                continue;
            }
            CheckName(state.Name, sat, stateNames, "state", problems);
            if (!float.IsFinite(state.Speed))
                problems.Report(sat + ".Speed", "the speed must be a finite number");
            for (var b = 0; b < state.Behaviours.Count; b++)
            {
                if (state.Behaviours[b] is null)
                    problems.Report($"{sat}.Behaviours[{b}]", "a behaviour is missing");
            }
            // When a blend tree is set, the animator plays it and ignores the state's clip. A
            // state with neither is not reported: it plays no motion and counts as one second
            // long.
            if (state.BlendTree is { } tree)
                CheckBlendTree(tree, sat + ".BlendTree", problems);
        }

        // One report at most: without states, a complaint about the default state would only
        // repeat the cause.
        if (states.Count == 0)
            problems.Report(at + "States", $"the {(at.Length == 0 ? "controller" : "layer")} has no states");
        else if (string.IsNullOrEmpty(defaultState))
            problems.Report(at + "DefaultState", $"the {(at.Length == 0 ? "controller" : "layer")} has no default state");
        else if (!stateNames.Contains(defaultState))
            problems.Report(at + "DefaultState", $"there is no state '{defaultState}' to start in");

        // A second pass, because a transition may lead to a state further down the list; the set
        // of names must be complete before any target is looked up.
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i] is not { } state)
                continue;
            for (var t = 0; t < state.Transitions.Count; t++)
                CheckTransition(state.Transitions[t], $"{at}States[{i}].Transitions[{t}]", stateNames, problems);
        }
        for (var t = 0; t < anyState.Count; t++)
            CheckTransition(anyState[t], $"{at}AnyStateTransitions[{t}]", stateNames, problems);
    }

    private void CheckBlendTree(BlendTree tree, string at, IContentProblems problems)
    {
        CheckFloatParameter(tree.Parameter, at + ".Parameter", problems);
        // The second parameter matters for the planar type alone, so a leftover ParameterY on
        // another type is not checked. The same flag decides below whether children are compared
        // by position or by threshold.
        var planar = tree.Type == BlendTreeType.FreeformDirectional2D;
        if (planar)
            CheckFloatParameter(tree.ParameterY, at + ".ParameterY", problems);
        if (tree.Children.Count == 0)
            problems.Report(at + ".Children", "a blend tree needs at least one clip");
        for (var c = 0; c < tree.Children.Count; c++)
        {
            var child = tree.Children[c];
            var cat = $"{at}.Children[{c}]";
            if (child?.Clip is null)
            {
                problems.Report(cat + ".Clip", "a blend tree child needs a clip");
                continue;
            }
            // Threshold and position are both checked whatever the tree's type, so an unused one
            // must be finite as well.
            if (!float.IsFinite(child.Threshold) || !float.IsFinite(child.Position.X) || !float.IsFinite(child.Position.Y))
                problems.Report(cat, "thresholds and positions must be finite numbers");
            // Compares with the earlier children, so a clashing pair is reported once, on the
            // later one. With thresholds 0, 1 and 1, Children[2] is reported as sitting where
            // Children[1] does. The comparison is exact: 1 and 1.0001 count as different places.
            for (var o = 0; o < c; o++)
            {
                if (tree.Children[o] is { } other && (planar ? other.Position == child.Position : other.Threshold == child.Threshold))
                    problems.Report(cat, $"it sits where Children[{o}] does; each clip needs a place of its own");
            }
        }
    }

    private void CheckFloatParameter(string name, string at, IContentProblems problems)
    {
        // An empty name is treated as not found without a search, which could otherwise match a
        // parameter that has no name itself.
        var parameter = string.IsNullOrEmpty(name) ? null : FindParameter(name);
        if (parameter is null)
            problems.Report(at, $"there is no parameter '{name}' to blend by");
        else if (parameter.Type != AnimatorControllerParameterType.Float)
            problems.Report(at, $"a blend tree reads a Float parameter; '{name}' is a {parameter.Type}");
    }

    /// <summary>
    /// The set of states is that of the layer being checked, while parameters come from the
    /// controller, since its layers share them.
    /// </summary>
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
        // A transition with an exit time may have no conditions: it then fires on time alone.
        if (!transition.HasExitTime && transition.Conditions.Count == 0)
            problems.Report(at, "a transition without conditions needs an exit time (it would fire at once, every frame)");
        // The exit time is checked only where it is used, so a stale value does no harm while
        // HasExitTime is off. Values above 1 are allowed, and the negated form catches NaN.
        if (transition.HasExitTime && !(transition.ExitTime >= 0f && float.IsFinite(transition.ExitTime)))
            problems.Report(at + ".ExitTime", $"the exit time must be zero or more, not {transition.ExitTime}");
        // Zero is valid and means a switch without a fade.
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
            // Looked up first because the mode can be judged only against a known type; a missing
            // parameter gives one report, not two.
            var parameter = FindParameter(condition.Parameter);
            if (parameter is null)
                problems.Report(cat + ".Parameter", $"there is no parameter '{condition.Parameter}'");
            else if (!AnimatorCondition.Fits(condition.Mode, parameter.Type))
                problems.Report(cat + ".Mode", $"'{condition.Mode}' cannot test the {parameter.Type} parameter '{parameter.Name}' ({Modes(parameter.Type)})");
            // Checked for every mode, including If and IfNot, which take no threshold; the default
            // of 0 passes.
            if (!float.IsFinite(condition.Threshold))
                problems.Report(cat + ".Threshold", "the threshold must be a finite number");
        }
    }

    /// <summary>
    /// Words the rule that AnimatorCondition.Fits applies, for use in the message. The two must
    /// change together, or the advice would contradict the check. As in Fits, the last arm takes
    /// Int and any value not listed above it.
    /// </summary>
    private static string Modes(AnimatorControllerParameterType type) => type switch
    {
        AnimatorControllerParameterType.Trigger => "a trigger takes If",
        AnimatorControllerParameterType.Bool => "a bool takes If or IfNot",
        AnimatorControllerParameterType.Float => "a float takes Greater or Less",
        _ => "an int takes Greater, Less, Equals or NotEqual",
    };

    public override string ToString() => $"{Name} ({States.Count} states)";
}
