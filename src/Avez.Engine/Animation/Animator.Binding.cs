/*
 * Turns the assigned controller into the arrays the frame code runs on: parameter values, and for
 * each layer its states and transitions, with names replaced by indices. EnsureCompiled is the way
 * in, called on enable and from Advance, and it rebuilds only for a changed controller or a
 * cleared _compiled. Parameters come first, because compiling layers and transitions looks them
 * up. A rebuild raises _generation, which tells code in the middle of a frame that the layers it
 * holds were replaced.
 */
using Avez.Engine.Content;

namespace Avez.Engine.Animation;

// Animator: binding the controller.
public sealed partial class Animator
{
    // Builds this animator's copy of the controller when it is new or was rebound: parameter values at their
    // defaults, each layer's states with their behaviours copied, names resolved to indices. A controller built in
    // code is checked as content is, with the problems logged; what is broken is left out. False when the base
    // layer has no state to play.
    private bool EnsureCompiled()
    {
        var controller = m_Controller;
        if (_compiled && ReferenceEquals(controller, _compiledFor))
            return _layers.Length > 0 && _layers[0].Current is not null;
        // Set before the work, so a null or broken controller is answered from the cache on later
        // frames and its problems are not logged each time.
        _compiled = true;
        _compiledFor = controller;
        _generation++;
        _parameterById.Clear();
        _warned.Clear();
        _parameters = [];
        _layers = [];
        if (controller is null)
            return false;

        controller.ValidateContent(new LoggedProblems(this, controller));
        var parameters = new List<ParameterValue>();
        foreach (var p in controller.Parameters)
        {
            // TryAdd comes last so that only a usable entry claims its hash; the index it stores
            // is the slot filled just below. The first parameter with a given hash wins.
            if (p is null || string.IsNullOrEmpty(p.Name) || !_parameterById.TryAdd(p.NameHash, parameters.Count))
                continue;
            // A trigger starts unset, whatever its DefaultBool says.
            parameters.Add(new ParameterValue
            {
                Name = p.Name,
                Type = p.Type,
                Float = p.DefaultFloat,
                Int = p.DefaultInt,
                Bool = p.Type != AnimatorControllerParameterType.Trigger && p.DefaultBool,
            });
        }
        _parameters = parameters.ToArray();

        // _parameters has to be assigned by now, since CompileLayer reads it. The base layer takes
        // index 0, so controller.Layers[0] becomes _layers[1].
        var layers = new List<RuntimeLayer> { CompileLayer("Base Layer", 1f, [], controller.States, controller.DefaultState, controller.AnyStateTransitions) };
        foreach (var l in controller.Layers)
        {
            // A broken layer stays, silent, so the layers above it keep their indices.
            layers.Add(l is null
                ? CompileLayer("", 0f, [], [], "", [])
                : CompileLayer(l.Name, l.DefaultWeight, l.Mask, l.States, l.DefaultState, l.AnyStateTransitions));
        }
        _layers = layers.ToArray();
        return _layers[0].Current is not null;
    }

    private RuntimeLayer CompileLayer(string name, float weight, List<string> mask, List<AnimatorState> definitions,
        string defaultState, List<AnimatorStateTransition> anyState)
    {
        var states = new List<RuntimeState>();
        foreach (var s in definitions)
        {
            if (s is null || string.IsNullOrEmpty(s.Name) || states.Exists(r => r.Name == s.Name))
                continue;
            states.Add(new RuntimeState(s, FloatParameter(s.BlendTree?.Parameter), FloatParameter(s.BlendTree?.ParameterY)));
        }
        var layer = new RuntimeLayer(name, states.ToArray(), Mathf.Clamp01(float.IsFinite(weight) ? weight : 0f), mask);
        // A second pass, because a transition may lead to a state defined later and its index
        // refers to the finished array.
        foreach (var state in layer.States)
            state.Transitions = CompileTransitions(layer.States, state.Definition.Transitions);
        layer.AnyState = CompileTransitions(layer.States, anyState);
        // An unknown default falls back to the first state, and a layer without states keeps null.
        // The state is only restarted here; Advance enters it.
        layer.Current = layer.Find(defaultState) ?? (layer.States.Length > 0 ? layer.States[0] : null);
        layer.Current?.Restart(0f);
        return layer;
    }

    /// <summary>
    /// Gives -1 when no float parameter has this name. The name is compared too, because two names
    /// can share a hash.
    /// </summary>
    private int FloatParameter(string? name) =>
        !string.IsNullOrEmpty(name) && _parameterById.TryGetValue(StringToHash(name), out var p) &&
        _parameters[p].Name == name && _parameters[p].Type == AnimatorControllerParameterType.Float ? p : -1;

    private RuntimeTransition[] CompileTransitions(RuntimeState[] states, List<AnimatorStateTransition> transitions)
    {
        var result = new List<RuntimeTransition>(transitions.Count);
        foreach (var t in transitions)
        {
            // With neither an exit time nor a condition, the transition would hold on every frame.
            if (t is null || (!t.HasExitTime && t.Conditions.Count == 0))
                continue;
            var to = Array.FindIndex(states, s => s.Name == t.To);
            if (to < 0)
                continue;
            var conditions = new List<RuntimeCondition>(t.Conditions.Count);
            var ok = true;
            foreach (var c in t.Conditions)
            {
                // One unresolved condition drops the whole transition; dropping the condition
                // alone would let the transition fire too easily.
                if (c is null || !_parameterById.TryGetValue(StringToHash(c.Parameter), out var p) ||
                    _parameters[p].Name != c.Parameter || !AnimatorCondition.Fits(c.Mode, _parameters[p].Type))
                {
                    ok = false;
                    break;
                }
                conditions.Add(new RuntimeCondition(p, c.Mode, c.Threshold));
            }
            if (ok)
                result.Add(new RuntimeTransition(to, conditions.ToArray(), t));
        }
        return result.ToArray();
    }

    /// <summary>
    /// Mutable and reached by ref in the frame code, so resetting a trigger changes the array
    /// element, not a copy. For a trigger, Bool means set and not yet consumed.
    /// </summary>
    private struct ParameterValue
    {
        public string Name;
        public AnimatorControllerParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    private readonly record struct RuntimeCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

    private sealed class RuntimeTransition(int to, RuntimeCondition[] conditions, AnimatorStateTransition definition)
    {
        public int To { get; } = to;
        public RuntimeCondition[] Conditions { get; } = conditions;
        public bool HasExitTime { get; } = definition.HasExitTime;
        public float ExitTime { get; } = definition.ExitTime;
        /// <summary>
        /// A negative duration becomes 0, which Switch treats as a cut.
        /// </summary>
        public float Duration { get; } = MathF.Max(0f, definition.Duration);
        public bool CanTransitionToSelf { get; } = definition.CanTransitionToSelf;
    }

    private sealed class LoggedProblems(Animator animator, AnimatorController controller) : IContentProblems
    {
        public void Report(string relativePath, string message) =>
            Log.Error($"Animator on '{animator.SafeName}': the controller '{controller.Name}' at {relativePath}: {message}.", animator);
    }
}
