namespace Avez.Engine.Animation;

// Animator: playback control.
public sealed partial class Animator
{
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
}
