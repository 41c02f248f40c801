using System.Buffers;
using System.Text;
using Avez.Engine.Content;

namespace Avez.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps this object's parameter values, the current
/// state and its time, tests the transitions once a frame, samples the state's clip (cross-fading from the last
/// state while a transition with a duration runs), fires the clip's events on this object's components and tells
/// the states' behaviours. Advanced by the <see cref="AnimationSystem"/> after Update, by scaled time.
/// <para>
/// Per frame: the state's time moves on by the frame time × <see cref="Speed"/> × the state's speed; then the
/// transitions from any state, then those of the current state, are tested in order and the first whose
/// conditions hold (and whose exit time is reached) fires, clearing the triggers it tested; the pose is written;
/// the clip events the current state passed are fired (a state fading out fires none). Triggers stay set until a
/// transition uses them or they are reset.
/// </para>
/// Parameters are named by name or by id (<see cref="StringToHash"/>); naming one the controller lacks, or of
/// another type, logs a warning once and changes nothing.
/// </summary>
[ContentType]
public sealed class Animator : Behaviour, IAnimationPlayer
{
    [SerializeField]
    private AnimatorController? m_Controller;

    /// <summary>Multiplies every state's speed; 0 freezes the animator.</summary>
    public float Speed = 1f;

    private readonly Dictionary<int, int> _parameterById = new();
    private readonly HashSet<int> _warned = new();
    private readonly List<AnimationEvent> _passed = new();
    private readonly List<AnimationEvent> _fired = new();
    private readonly HashSet<AnimationEvent> _unheard = new(ReferenceEqualityComparer.Instance);
    private ParameterValue[] _parameters = [];
    private RuntimeState[] _states = [];
    private RuntimeTransition[] _anyState = [];
    private AnimatorController? _compiledFor;
    private bool _compiled;
    private AnimationMixer? _mixer;
    private RuntimeState? _current;
    private RuntimeState? _previous;
    private float _fade;
    private float _fadeDuration;
    private bool _entered;
    private bool _stopped;

    int IAnimationPlayer.SystemIndex { get; set; } = -1;

    /// <summary>The controller played; setting it starts it afresh (<see cref="Rebind"/>).</summary>
    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            m_Controller = value;
            Rebind();
        }
    }

    /// <summary>Has a controller with states and is active and enabled, so it plays.</summary>
    public bool IsInitialized => m_Controller is not null && IsActiveAndEnabled && EnsureCompiled() && _current is not null;

    /// <summary>The current state's name, or "" without a controller.</summary>
    public string CurrentStateName => EnsureCompiled() && _current is not null ? _current.Name : "";

    /// <summary>The current state's time in lengths of its clip.</summary>
    public float CurrentNormalizedTime => EnsureCompiled() && _current is not null ? _current.NormalizedTime : 0f;

    /// <summary>Whether a transition's cross-fade is running.</summary>
    public bool IsInTransition => _previous is not null;

    /// <summary>Stopped by <see cref="StopPlayback"/>: the pose and state stay where they are.</summary>
    public bool IsStopped => _stopped;

    /// <summary>This animator's copy of the first behaviour of type <typeparamref name="T"/> on any state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureCompiled())
            return null;
        foreach (var state in _states)
        {
            foreach (var b in state.Behaviours)
            {
                if (b is T t)
                    return t;
            }
        }
        return null;
    }

    public AnimatorStateInfo GetCurrentStateInfo() =>
        EnsureCompiled() && _current is not null ? _current.Info : default;

    /// <summary>
    /// The id of a parameter or state name: the 32-bit FNV-1a hash of its UTF-8 bytes, the same in every run and on
    /// every machine, so ids may be kept in static fields.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var max = Encoding.UTF8.GetMaxByteCount(name.Length);
        byte[]? rented = null;
        var bytes = max <= 256 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        var count = Encoding.UTF8.GetBytes(name, bytes);
        var hash = 2166136261u;
        for (var i = 0; i < count; i++)
        {
            hash ^= bytes[i];
            hash *= 16777619u;
        }
        if (rented is not null)
            ArrayPool<byte>.Shared.Return(rented);
        return unchecked((int)hash);
    }

    // ---- parameters ----------------------------------------------------------------------------------------

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int id) => SetTrigger(id, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);

    public void ResetTrigger(int id) => ResetTrigger(id, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) =>
        Find(StringToHash(name), name, AnimatorControllerParameterType.Trigger) is { } i && _parameters[i].Bool;

    public bool HasParameter(string name) => EnsureCompiled() && _parameterById.ContainsKey(StringToHash(name));

    public bool HasState(string name) => EnsureCompiled() && FindState(name) is not null;

    private void SetTrigger(int id, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Trigger) is { } i)
            _parameters[i].Bool = true;
    }

    private void ResetTrigger(int id, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Trigger) is { } i)
            _parameters[i].Bool = false;
    }

    private void SetBool(int id, bool value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Bool) is { } i)
            _parameters[i].Bool = value;
    }

    private bool GetBool(int id, string? name) =>
        Find(id, name, AnimatorControllerParameterType.Bool) is { } i && _parameters[i].Bool;

    private void SetFloat(int id, float value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Float) is { } i)
            _parameters[i].Float = value;
    }

    private float GetFloat(int id, string? name) =>
        Find(id, name, AnimatorControllerParameterType.Float) is { } i ? _parameters[i].Float : 0f;

    private void SetInteger(int id, int value, string? name)
    {
        if (Find(id, name, AnimatorControllerParameterType.Int) is { } i)
            _parameters[i].Int = value;
    }

    private int GetInteger(int id, string? name) =>
        Find(id, name, AnimatorControllerParameterType.Int) is { } i ? _parameters[i].Int : 0;

    private int? Find(int id, string? name, AnimatorControllerParameterType type)
    {
        if (!EnsureCompiled() || !_parameterById.TryGetValue(id, out var index))
        {
            if (_warned.Add(id))
            {
                var what = m_Controller is null ? "the animator has no controller" : $"the controller '{m_Controller.Name}' has no such parameter";
                Log.Warning($"Animator on '{SafeName}': parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist ({what}).", this);
            }
            return null;
        }
        if (_parameters[index].Type != type)
        {
            if (_warned.Add(id))
                Log.Warning($"Animator on '{SafeName}': '{_parameters[index].Name}' is a {_parameters[index].Type} parameter, not a {type}.", this);
            return null;
        }
        return index;
    }

    // ---- playback control ----------------------------------------------------------------------------------

    /// <summary>
    /// Starts the controller afresh: the current state is left (its behaviours told), every parameter goes back to
    /// its default, tracks are bound again, and the default state is entered on the next frame. Picks up changes
    /// made to the controller since it was last bound.
    /// </summary>
    public void Rebind()
    {
        if (_entered && _current is not null)
            Exit(_current);
        _compiled = false;
        _mixer?.Clear();
        _stopped = false;
        EnsureCompiled();
    }

    /// <summary>Stops advancing: the state, its time and the pose stay. Play, CrossFade or Rebind start it again.</summary>
    public void StopPlayback() => _stopped = true;

    /// <summary>Moves to the named state at once (no fade), at <paramref name="normalizedTime"/>; false, with a warning, when there is none.</summary>
    public bool Play(string stateName, float normalizedTime = 0f) => SwitchTo(stateName, normalizedTime, 0f);

    /// <summary>Moves to the named state, fading from the current pose over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string stateName, float duration, float normalizedTime = 0f) => SwitchTo(stateName, normalizedTime, duration);

    private bool SwitchTo(string stateName, float normalizedTime, float duration)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!EnsureCompiled() || FindState(stateName) is not { } state)
        {
            Log.Warning($"Animator on '{SafeName}': there is no state '{stateName}' to play{(m_Controller is null ? " (no controller)" : "")}.", this);
            return false;
        }
        _stopped = false;
        if (!_entered)
        {
            // The default state was never entered: start straight in this one.
            _current = state;
            state.Restart(normalizedTime);
            return true;
        }
        Switch(state, duration, normalizedTime);
        return true;
    }

    // ---- the frame -----------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        AnimationSystem.Register(this);
        EnsureCompiled();
    }

    protected override void OnDisable() => AnimationSystem.Unregister(this);

    void IAnimationPlayer.Advance(float deltaTime)
    {
        if (_stopped || !IsActiveAndEnabled || !EnsureCompiled() || _current is null)
            return;
        if (!_entered)
        {
            _entered = true;
            Enter(_current);
            if (_current is null || !_entered || _stopped || !IsActiveAndEnabled)
                return;
        }

        var current = _current;
        var step = deltaTime * Speed;
        var before = current.NormalizedTime;
        var firstStep = current.FromStart;
        current.Advance(step * current.Speed, _passed);
        _fired.AddRange(_passed);
        if (_previous is not null)
        {
            _previous.Advance(step * _previous.Speed, null);
            _fade = _fadeDuration > 0f ? _fade + deltaTime / _fadeDuration : 1f;
            if (_fade >= 1f)
                _previous = null;
        }

        if (PickTransition(current, before, firstStep) is { } transition)
        {
            ConsumeTriggers(transition);
            Switch(_states[transition.To], transition.Duration, 0f);
        }

        Sample();
        FireEvents();
    }

    private RuntimeTransition? PickTransition(RuntimeState current, float before, bool firstStep)
    {
        var after = current.NormalizedTime;
        foreach (var t in _anyState)
        {
            if ((t.CanTransitionToSelf || !ReferenceEquals(_states[t.To], current)) && Holds(t, current, before, after, firstStep))
                return t;
        }
        foreach (var t in current.Transitions)
        {
            if (Holds(t, current, before, after, firstStep))
                return t;
        }
        return null;
    }

    private bool Holds(RuntimeTransition t, RuntimeState state, float before, float after, bool firstStep)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, state, before, after, firstStep))
            return false;
        foreach (var c in t.Conditions)
        {
            ref var p = ref _parameters[c.Parameter];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => p.Bool,
                AnimatorConditionMode.IfNot => !p.Bool,
                AnimatorConditionMode.Greater => p.Type == AnimatorControllerParameterType.Int ? p.Int > c.Threshold : p.Float > c.Threshold,
                AnimatorConditionMode.Less => p.Type == AnimatorControllerParameterType.Int ? p.Int < c.Threshold : p.Float < c.Threshold,
                AnimatorConditionMode.Equals => p.Int == (int)MathF.Round(c.Threshold),
                AnimatorConditionMode.NotEqual => p.Int != (int)MathF.Round(c.Threshold),
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    // An exit time of 1 or more is reached once the state has played that far. Below 1, on a looping clip, it is
    // met each time a repetition passes that point (so a transition whose conditions were not ready waits a loop);
    // on a clip that does not loop, once the state has got there.
    private static bool ExitTimeReached(float exitTime, RuntimeState state, float before, float after, bool firstStep)
    {
        if (exitTime >= 1f || !state.Loops)
            return after >= exitTime;
        var k = MathF.Floor(after - exitTime);
        if (k < 0f)
            return false;
        var mark = k + exitTime;
        return firstStep ? mark >= before : mark > before;
    }

    private void ConsumeTriggers(RuntimeTransition t)
    {
        foreach (var c in t.Conditions)
        {
            ref var p = ref _parameters[c.Parameter];
            if (p.Type == AnimatorControllerParameterType.Trigger)
                p.Bool = false;
        }
    }

    private void Switch(RuntimeState next, float duration, float normalizedTime)
    {
        var old = _current;
        if (old is not null && _entered)
            Exit(old);
        if (duration > 0f && old is not null && !ReferenceEquals(old, next) && old.Clip is not null)
        {
            _previous = old;
            _fade = 0f;
            _fadeDuration = duration;
        }
        else
        {
            _previous = null;
        }
        _current = next;
        next.Restart(normalizedTime);
        _entered = true;
        Enter(next);
    }

    private void Enter(RuntimeState state)
    {
        var info = state.Info;
        foreach (var b in state.Behaviours)
        {
            try
            {
                b.OnStateEnter(this, info);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    private void Exit(RuntimeState state)
    {
        var info = state.Info;
        foreach (var b in state.Behaviours)
        {
            try
            {
                b.OnStateExit(this, info);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
    }

    private void Sample()
    {
        var current = _current;
        if (current is null)
            return;
        var previous = _previous;
        if (current.Clip is null && previous?.Clip is null)
            return;
        _mixer ??= new AnimationMixer(GameObject);
        _mixer.Begin();
        var weight = previous is null ? 1f : Mathf.Clamp01(_fade);
        if (previous?.Clip is { } previousClip)
            _mixer.Add(_mixer.Bind(previousClip), previous.LocalTime, 1f - weight);
        if (current.Clip is { } clip)
            _mixer.Add(_mixer.Bind(clip), current.LocalTime, weight);
        _mixer.EndLayer();
        _mixer.Apply();
    }

    private void FireEvents()
    {
        for (var i = 0; i < _fired.Count && EngineObject.IsValid(GameObject); i++)
        {
            var e = _fired[i];
            if (!AnimationEvents.Fire(GameObject, e) && _unheard.Add(e))
                Log.Warning($"The clip event {e.Method} has no receiver on '{SafeName}'.", this);
        }
        _fired.Clear();
    }

    // ---- binding the controller ----------------------------------------------------------------------------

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
