using Avez.Engine.Content;

namespace Avez.Engine.Animation;

// Animator: binding the controller.
public sealed partial class Animator
{
    private RuntimeState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
                return state;
        }
        return null;
    }

    // Builds this animator's copy of the controller when it is new or was rebound: parameter values at their
    // defaults, state behaviours copied, names resolved to indices. A controller built in code is checked as
    // content is, with the problems logged; what is broken is left out.
    private bool EnsureCompiled()
    {
        var controller = m_Controller;
        if (_compiled && ReferenceEquals(controller, _compiledFor))
            return _states.Length > 0;
        _compiled = true;
        _compiledFor = controller;
        _parameterById.Clear();
        _warned.Clear();
        _parameters = [];
        _states = [];
        _anyState = [];
        _current = null;
        _previous = null;
        _entered = false;
        if (controller is null)
            return false;

        controller.ValidateContent(new LoggedProblems(this, controller));
        var parameters = new List<ParameterValue>();
        foreach (var p in controller.Parameters)
        {
            if (p is null || string.IsNullOrEmpty(p.Name) || !_parameterById.TryAdd(p.NameHash, parameters.Count))
                continue;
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

        var states = new List<RuntimeState>();
        foreach (var s in controller.States)
        {
            if (s is null || string.IsNullOrEmpty(s.Name) || states.Exists(r => r.Name == s.Name))
                continue;
            states.Add(new RuntimeState(s));
        }
        _states = states.ToArray();
        foreach (var state in _states)
            state.Transitions = CompileTransitions(state.Definition.Transitions);
        _anyState = CompileTransitions(controller.AnyStateTransitions);
        _current = FindState(controller.DefaultState) ?? (_states.Length > 0 ? _states[0] : null);
        _current?.Restart(0f);
        return _states.Length > 0;
    }

    private RuntimeTransition[] CompileTransitions(List<AnimatorStateTransition> transitions)
    {
        var result = new List<RuntimeTransition>(transitions.Count);
        foreach (var t in transitions)
        {
            if (t is null || (!t.HasExitTime && t.Conditions.Count == 0))
                continue;
            var to = Array.FindIndex(_states, s => s.Name == t.To);
            if (to < 0)
                continue;
            var conditions = new List<RuntimeCondition>(t.Conditions.Count);
            var ok = true;
            foreach (var c in t.Conditions)
            {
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
        public float Duration { get; } = MathF.Max(0f, definition.Duration);
        public bool CanTransitionToSelf { get; } = definition.CanTransitionToSelf;
    }

    private sealed class RuntimeState
    {
        private float _time;

        public RuntimeState(AnimatorState definition)
        {
            Definition = definition;
            Name = definition.Name;
            Clip = definition.Clip;
            Speed = float.IsFinite(definition.Speed) ? definition.Speed : 1f;
            var behaviours = new List<StateMachineBehaviour>(definition.Behaviours.Count);
            foreach (var b in definition.Behaviours)
            {
                if (b is not null)
                    behaviours.Add(b.CopyForAnimator());
            }
            Behaviours = behaviours.ToArray();
        }

        public AnimatorState Definition { get; }
        public string Name { get; }
        public AnimationClip? Clip { get; }
        public float Speed { get; }
        public StateMachineBehaviour[] Behaviours { get; }
        public RuntimeTransition[] Transitions { get; set; } = [];
        public bool FromStart { get; private set; } = true;

        // A state without a clip counts as one second long.
        public float Length => Clip is { Length: > 0f } clip ? clip.Length : 1f;

        public WrapMode Wrap => Clip?.WrapMode ?? WrapMode.ClampForever;

        public bool Loops => Wrap is WrapMode.Loop or WrapMode.PingPong;

        public float NormalizedTime => _time / Length;

        public float LocalTime => AnimationClip.LocalTime(_time, Clip?.Length ?? 0f, Wrap);

        public AnimatorStateInfo Info => new(Name, NormalizedTime, Length, Speed, Loops);

        public void Restart(float normalizedTime)
        {
            _time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * Length;
            FromStart = true;
        }

        /// <summary>Moves time on; with <paramref name="passed"/>, lists the clip events passed.</summary>
        public void Advance(float seconds, List<AnimationEvent>? passed)
        {
            var from = _time;
            _time += seconds;
            passed?.Clear();
            if (passed is not null && Clip is { } clip)
                AnimationEvents.Collect(clip, clip.Length, Wrap, from, _time, FromStart, passed);
            FromStart = false;
        }
    }

    private sealed class LoggedProblems(Animator animator, AnimatorController controller) : IContentProblems
    {
        public void Report(string relativePath, string message) =>
            Log.Error($"Animator on '{animator.SafeName}': the controller '{controller.Name}' at {relativePath}: {message}.", animator);
    }
}
