/*
 * Runs the animator's frame, called through Advance by the animation system. Starting states are
 * entered first; then each layer, from the base up, moves its time and fade and takes at most one
 * transition; then the blended pose is written and the clip events collected in _fired go out.
 * State behaviours run in the middle of this and may rebind or stop the animator, so Advance
 * checks Interrupted after calling them and drops the rest of the frame.
 */
namespace Avez.Engine.Animation;

// Animator: the frame.
public sealed partial class Animator
{
    protected override void OnEnable()
    {
        AnimationSystem.Register(this);
        // The result is not needed here: Advance asks again and gets the cached answer unless the
        // controller has changed.
        EnsureCompiled();
    }

    protected override void OnDisable() => AnimationSystem.Unregister(this);

    void IAnimationPlayer.Advance(float deltaTime)
    {
        // Comes before the early return, so a stopped animator does not keep the last frame's
        // motion.
        ClearRootMotion();
        if (_stopped || !IsActiveAndEnabled || !EnsureCompiled())
            return;
        // Read after EnsureCompiled, which may itself raise the number; a later difference then
        // means a rebuild during this frame.
        var generation = _generation;
        foreach (var layer in _layers)
        {
            if (!layer.Entered && layer.Current is { } first)
            {
                // Set before the callbacks, so a state is not entered a second time if one of them
                // interrupts the frame.
                layer.Entered = true;
                Enter(first);
                if (Interrupted(generation))
                    return;
            }
        }

        var step = deltaTime * Speed;
        for (var l = 0; l < _layers.Length; l++)
        {
            var layer = _layers[l];
            if (layer.Current is not { } current)
                continue;
            current.UpdateWeights(_parameters);
            layer.Previous?.UpdateWeights(_parameters);
            // Taken before the state advances: an exit time is judged by whether it lies between
            // the old and the new position.
            var before = current.NormalizedTime;
            var firstStep = current.FromStart;
            // A silent layer still runs its state machine, but its clips' events are not heard.
            var heard = l == 0 || layer.Weight > 0f;
            current.Advance(step * current.Speed, heard ? _passed : null);
            if (heard)
                _fired.AddRange(_passed);
            if (layer.Previous is { } previous)
            {
                // The outgoing state plays on while it fades, but with no event list, so its clip
                // events are not collected.
                previous.Advance(step * previous.Speed, null);
                // Fades run on deltaTime, not on step, so Speed does not change them: 0.1 s of a
                // 0.5 s fade adds 0.2 even at double speed.
                layer.Fade = layer.FadeDuration > 0f ? layer.Fade + deltaTime / layer.FadeDuration : 1f;
                if (layer.Fade >= 1f)
                    layer.Previous = null;
            }

            if (PickTransition(layer, current, before, firstStep) is { } transition)
            {
                // Triggers are consumed before the switch, so one that a behaviour sets again
                // during it stays set. Parameters are shared, so layers above no longer see the
                // consumed trigger this frame.
                ConsumeTriggers(transition);
                Switch(layer, layer.States[transition.To], transition.Duration, 0f);
                if (Interrupted(generation))
                    return;
            }
        }

        // The pose is written before events fire, so their receivers see this frame's pose.
        Sample();
        FireEvents();
    }

    // A state behaviour rebound, stopped or disabled the animator, or changed its controller: leave the frame.
    private bool Interrupted(int generation) => generation != _generation || _stopped || !IsActiveAndEnabled;

    /// <summary>
    /// Any-state transitions go before the state's own, and within each list the first that holds
    /// wins.
    /// </summary>
    private RuntimeTransition? PickTransition(RuntimeLayer layer, RuntimeState current, float before, bool firstStep)
    {
        var after = current.NormalizedTime;
        foreach (var t in layer.AnyState)
        {
            // Without this test, an any-state transition on a bool that stays true would restart
            // its own target each frame.
            if ((t.CanTransitionToSelf || !ReferenceEquals(layer.States[t.To], current)) && Holds(t, current, before, after, firstStep))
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

    private void Switch(RuntimeLayer layer, RuntimeState next, float duration, float normalizedTime)
    {
        var old = layer.Current;
        var generation = _generation;
        if (old is not null && layer.Entered)
        {
            Exit(old);
            if (generation != _generation)
                return;
        }
        if (duration > 0f && old is not null && !ReferenceEquals(old, next) && old.HasMotion)
        {
            layer.Previous = old;
            layer.Fade = 0f;
            layer.FadeDuration = duration;
        }
        else
        {
            layer.Previous = null;
        }
        layer.Current = next;
        next.Restart(normalizedTime);
        next.UpdateWeights(_parameters);
        layer.Entered = true;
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

    // Every layer from the top down, each over what is below it by its weight; the base layer always counts fully.
    private void Sample()
    {
        var any = false;
        foreach (var layer in _layers)
            any |= layer.Current?.HasMotion == true || layer.Previous?.HasMotion == true;
        if (!any)
            return;
        _mixer ??= new AnimationMixer(GameObject) { FillFromRest = true };
        var handler = MoveHandler();
        _mixer.RootMotion = ApplyRootMotion || handler is not null;
        _mixer.Begin();
        for (var l = _layers.Length - 1; l >= 0; l--)
        {
            var layer = _layers[l];
            var layerWeight = l == 0 ? 1f : layer.Weight;
            if (!(layerWeight > 0f) || layer.Current is not { } current)
                continue;
            var fade = layer.Previous is null ? 1f : Mathf.Clamp01(layer.Fade);
            if (layer.Previous is { } previous)
                AddState(layer, previous, (1f - fade) * layerWeight);
            AddState(layer, current, fade * layerWeight);
            _mixer.EndLayer();
        }
        _mixer.Apply();
        if (_mixer.RootMotion)
            MeasureRootMotion(_mixer);
    }

    private void AddState(RuntimeLayer layer, RuntimeState state, float weight)
    {
        var mixer = _mixer!;
        var clips = state.Clips;
        for (var i = 0; i < clips.Length; i++)
        {
            var w = state.Weights[i] * weight;
            if (w > 0f)
                mixer.Add(mixer.Bind(clips[i]), state.LocalTime(i), w, layer.MaskFor(clips[i]), state.PreviousLocalTime(i), state.Wraps(i));
        }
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
