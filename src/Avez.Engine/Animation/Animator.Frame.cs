namespace Avez.Engine.Animation;

// Animator: the frame.
public sealed partial class Animator
{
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
}
