using Avez.Engine.Content;

namespace Avez.Engine.Animation;

/// <summary>
/// The simple clip player: a set of named clips played, stopped and cross-faded by hand, each with its own
/// <see cref="AnimationState"/> (this["Open"]). Clips are named by their asset name; <see cref="Clip"/> is the
/// default, played on start and each re-enable when <see cref="PlayAutomatically"/> is set. In a scene:
/// <code>{ "$type": "Animation", "Clip": "DoorIdle", "Clips": ["DoorIdle", "DoorOpen"], "PlayAutomatically": true }</code>
/// Advanced by the <see cref="AnimationSystem"/> after Update, by scaled time. A clip that plays Once is stopped and
/// rewound when it reaches its end, leaving its last frame in place.
/// </summary>
[ContentType]
public sealed class Animation : Behaviour, IAnimationPlayer
{
    /// <summary>The default clip (also playable by name even when it is not in <see cref="Clips"/>).</summary>
    public AnimationClip? Clip;

    /// <summary>The clips playable by name; read once, when the player is first used. Add clips later with <see cref="AddClip"/>.</summary>
    public List<AnimationClip> Clips = new();

    public bool PlayAutomatically = true;

    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private readonly List<int> _layers = new();
    private readonly List<(AnimationState State, AnimationEvent Event)> _fired = new();
    private readonly List<AnimationEvent> _passed = new();
    private readonly HashSet<AnimationEvent> _unheard = new(ReferenceEqualityComparer.Instance);
    private AnimationMixer? _mixer;
    private bool _statesBuilt;

    int IAnimationPlayer.SystemIndex { get; set; } = -1;

    bool IAnimationPlayer.UsesUnscaledTime => false;

    /// <summary>The state of the clip named <paramref name="name"/>, or null when there is none.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureStates();
            return _byName.GetValueOrDefault(name);
        }
    }

    /// <summary>Every clip's state, in the order the clips were added.</summary>
    public IReadOnlyList<AnimationState> States
    {
        get
        {
            EnsureStates();
            return _states;
        }
    }

    public int ClipCount => States.Count;

    /// <summary>Adds a clip under <paramref name="name"/> (its own name when null); false when that name is taken.</summary>
    public bool AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureStates();
        name ??= clip.Name;
        if (_byName.ContainsKey(name))
            return false;
        var state = new AnimationState(name, clip);
        _states.Add(state);
        _byName[name] = state;
        return true;
    }

    public void RemoveClip(string name)
    {
        EnsureStates();
        if (!_byName.Remove(name, out var state))
            return;
        _states.Remove(state);
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer) =>
        Clip is not null ? Play(Clip.Name, mode) : Fail("there is no default clip to play");

    /// <summary>
    /// Plays the named clip at full weight at once, stopping the others <paramref name="mode"/> says. A clip
    /// already playing carries on from where it is; a stopped one starts from its beginning (its end when its
    /// speed is negative). False, with a warning, when there is no such clip.
    /// </summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = this[name];
        if (state is null)
            return Fail($"there is no clip '{name}'");
        foreach (var other in _states)
        {
            if (!ReferenceEquals(other, state) && (mode == PlayMode.StopAll || other.Layer == state.Layer))
                StopState(other);
        }
        Start(state);
        state.Weight = 1f;
        state.CancelFade();
        state.StopWhenFaded = false;
        return true;
    }

    /// <summary>
    /// Fades the named clip in over <paramref name="fadeLength"/> seconds while the clips <paramref name="mode"/>
    /// names fade out and stop once silent.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (!(fadeLength > 0f))
            return Play(name, mode);
        var state = this[name];
        if (state is null)
            return Fail($"there is no clip '{name}'");
        foreach (var other in _states)
        {
            if (ReferenceEquals(other, state) || !other.Enabled || !(mode == PlayMode.StopAll || other.Layer == state.Layer))
                continue;
            other.FadeTarget = 0f;
            other.FadeRate = other.Weight / fadeLength;
            other.StopWhenFaded = true;
            if (other.FadeRate <= 0f)
                StopState(other);
        }
        if (!state.Enabled)
            state.Weight = 0f;
        Start(state);
        state.FadeTarget = 1f;
        state.FadeRate = (1f - state.Weight) / fadeLength;
        state.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the named clip towards <paramref name="targetWeight"/> over <paramref name="fadeLength"/> seconds, starting it if stopped; others are left alone.</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = this[name];
        if (state is null)
            return Fail($"there is no clip '{name}'");
        targetWeight = Mathf.Clamp01(targetWeight);
        if (!state.Enabled)
            state.Weight = 0f;
        Start(state);
        state.StopWhenFaded = false;
        if (!(fadeLength > 0f))
        {
            state.Weight = targetWeight;
            state.CancelFade();
            return true;
        }
        state.FadeTarget = targetWeight;
        state.FadeRate = MathF.Abs(targetWeight - state.Weight) / fadeLength;
        return true;
    }

    /// <summary>Stops and rewinds every clip.</summary>
    public void Stop()
    {
        foreach (var state in States)
            StopState(state);
    }

    /// <summary>Stops and rewinds the named clip.</summary>
    public void Stop(string name)
    {
        if (this[name] is { } state)
            StopState(state);
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true };

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying()
    {
        foreach (var state in States)
        {
            if (state.Enabled)
                return true;
        }
        return false;
    }

    /// <summary>Samples every playing clip where it is now and writes the pose, without advancing time.</summary>
    public void Sample() => Evaluate();

    /// <summary>Resolves every track again (after children were added, renamed or replaced).</summary>
    public void Rebind() => _mixer?.Clear();

    protected override void OnEnable()
    {
        AnimationSystem.Register(this);
        if (WasStarted)
            PlayDefault();
    }

    // The first time from Start, so a player built in code may be given its clip after AddComponent.
    protected override void Start() => PlayDefault();

    private void PlayDefault()
    {
        if (PlayAutomatically && Clip is not null)
            Play(Clip.Name);
    }

    protected override void OnDisable() => AnimationSystem.Unregister(this);

    void IAnimationPlayer.Advance(float deltaTime)
    {
        if (!IsActiveAndEnabled)
            return;
        var any = false;
        foreach (var state in _states)
        {
            if (!state.Enabled)
                continue;
            any = true;
            Step(state, deltaTime);
        }
        if (!any)
            return;
        Evaluate();

        // A Once clip that reached its end has shown its last frame; now it stops and rewinds.
        foreach (var state in _states)
        {
            if (!state.Enabled)
                continue;
            if (state.WrapMode == WrapMode.Once && Ended(state))
                StopState(state);
            else if (state.StopWhenFaded && state.Weight <= 0f)
                StopState(state);
        }
        FireEvents();
    }

    private void Step(AnimationState state, float deltaTime)
    {
        if (state.FadeRate > 0f)
        {
            var w = Mathf.MoveTowards(state.Weight, state.FadeTarget, state.FadeRate * deltaTime);
            state.Weight = w;
            if (w == state.FadeTarget)
                state.CancelFade();
        }
        var from = state.Time;
        var to = from + deltaTime * state.Speed;
        var length = state.Length;
        if (state.WrapMode == WrapMode.Once)
            to = Mathf.Clamp(to, 0f, length);
        state.SetTimeQuietly(to);
        if (state.Weight > 0f)
        {
            _passed.Clear();
            AnimationEvents.Collect(state.Clip, length, state.WrapMode, from, to, state.FromStart, _passed);
            foreach (var e in _passed)
                _fired.Add((state, e));
        }
        state.FromStart = false;
    }

    private static bool Ended(AnimationState state) =>
        state.Speed >= 0f ? state.Time >= state.Length : state.Time <= 0f;

    private void Evaluate()
    {
        _mixer ??= new AnimationMixer(GameObject);
        _layers.Clear();
        foreach (var state in _states)
        {
            if (state.Enabled && state.Weight > 0f && !_layers.Contains(state.Layer))
                _layers.Add(state.Layer);
        }
        if (_layers.Count == 0)
            return;
        _layers.Sort();
        _mixer.Begin();
        for (var i = _layers.Count - 1; i >= 0; i--)
        {
            foreach (var state in _states)
            {
                if (state.Enabled && state.Layer == _layers[i])
                    _mixer.Add(_mixer.Bind(state.Clip), state.LocalTime, Mathf.Clamp01(state.Weight));
            }
            _mixer.EndLayer();
        }
        _mixer.Apply();
    }

    private void FireEvents()
    {
        for (var i = 0; i < _fired.Count && EngineObject.IsValid(GameObject); i++)
        {
            var (state, e) = _fired[i];
            if (!AnimationEvents.Fire(GameObject, e) && _unheard.Add(e))
                Log.Warning($"The event {e.Method} of the clip '{state.Clip.Name}' has no receiver on '{Name}'.", this);
        }
        _fired.Clear();
    }

    private static void Start(AnimationState state)
    {
        if (state.Enabled)
            return;
        state.Enabled = true;
        state.Time = state.Speed < 0f ? state.Length : 0f;
    }

    private static void StopState(AnimationState state)
    {
        state.Enabled = false;
        state.Time = 0f;
        state.CancelFade();
        state.StopWhenFaded = false;
    }

    private void EnsureStates()
    {
        if (_statesBuilt)
            return;
        _statesBuilt = true;
        if (Clip is not null)
            AddOrWarn(Clip);
        foreach (var clip in Clips)
        {
            if (clip is not null && !ReferenceEquals(clip, Clip))
                AddOrWarn(clip);
        }
    }

    private void AddOrWarn(AnimationClip clip)
    {
        if (_byName.TryGetValue(clip.Name, out var existing))
        {
            if (!ReferenceEquals(existing.Clip, clip))
                Log.Warning($"Two clips of '{Name}' are named '{clip.Name}'; only the first can be played.", this);
            return;
        }
        AddClip(clip);
    }

    private bool Fail(string problem)
    {
        Log.Warning($"Animation on '{Name}': {problem}.", this);
        return false;
    }
}
