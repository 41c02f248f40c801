using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Audio;

/// <summary>Where the listener is.</summary>
public sealed partial class AudioSystem
{
    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The transform sound is heard from: the latest enabled listener, else the main camera, else none (the origin).</summary>
    public Transform? ListenerTransform
    {
        get
        {
            for (var i = _listeners.Count - 1; i >= 0; i--)
            {
                if (_listeners[i].IsActiveAndEnabled)
                    return _listeners[i].Transform;
            }
            var camera = Camera.Main;
            return camera is null ? null : camera.Transform;
        }
    }

    internal void AddController(PlaylistController controller)
    {
        if (!_controllers.Contains(controller))
            _controllers.Add(controller);
    }

    internal void RemoveController(PlaylistController controller) => _controllers.Remove(controller);
}
