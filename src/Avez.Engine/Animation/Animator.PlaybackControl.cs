namespace Avez.Engine.Animation;

// Animator: playback control.
public sealed partial class Animator
{
    /// <summary>
    /// Starts the controller afresh: each layer's current state is left (its behaviours told), every parameter and
    /// layer weight goes back to its default, tracks are bound again, and the default states are entered on the
    /// next frame. Picks up changes made to the controller since it was last bound.
    /// </summary>
    public void Rebind()
    {
        foreach (var layer in _layers)
        {
            if (layer.Entered && layer.Current is not null)
                Exit(layer.Current);
        }
        _compiled = false;
        _mixer?.Clear();
        _stopped = false;
        ClearRootMotion();
        EnsureCompiled();
    }

    /// <summary>Stops advancing: the state, its time and the pose stay. Play, CrossFade or Rebind start it again.</summary>
    public void StopPlayback() => _stopped = true;

    /// <summary>Moves the base layer to the named state at once (no fade), at <paramref name="normalizedTime"/>; false, with a warning, when there is none.</summary>
    public bool Play(string stateName, float normalizedTime = 0f) => SwitchTo(stateName, 0, normalizedTime, 0f);

    /// <summary>Moves the base layer to the named state, fading from the current pose over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string stateName, float duration, float normalizedTime = 0f) => SwitchTo(stateName, 0, normalizedTime, duration);

    /// <summary><see cref="Play(string, float)"/> on layer <paramref name="layerIndex"/>.</summary>
    public bool PlayInLayer(string stateName, int layerIndex, float normalizedTime = 0f) => SwitchTo(stateName, layerIndex, normalizedTime, 0f);

    /// <summary><see cref="CrossFade(string, float, float)"/> on layer <paramref name="layerIndex"/>.</summary>
    public bool CrossFadeInLayer(string stateName, int layerIndex, float duration, float normalizedTime = 0f) =>
        SwitchTo(stateName, layerIndex, normalizedTime, duration);

    private bool SwitchTo(string stateName, int layerIndex, float normalizedTime, float duration)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (Layer(layerIndex) is not { } layer || layer.Find(stateName) is not { } state)
        {
            Log.Warning($"Animator on '{SafeName}': there is no state '{stateName}' to play{(m_Controller is null ? " (no controller)" : layerIndex != 0 ? $" on layer {layerIndex}" : "")}.", this);
            return false;
        }
        _stopped = false;
        if (!layer.Entered)
        {
            // The default state was never entered: start straight in this one.
            layer.Current = state;
            state.Restart(normalizedTime);
            return true;
        }
        Switch(layer, state, duration, normalizedTime);
        return true;
    }

    /// <summary>Whether the controller has a state of this name on the base layer.</summary>
    public bool HasState(string name) => HasState(0, name);

    /// <summary>Whether layer <paramref name="layerIndex"/> has a state of this name.</summary>
    public bool HasState(int layerIndex, string name) =>
        EnsureCompiled() && (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Find(name) is not null;
}
