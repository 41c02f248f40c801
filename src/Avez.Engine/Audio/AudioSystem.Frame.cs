/*
 * Advances the mixer once per frame and tears it down at shutdown. BeforeRender updates or starts
 * voices, ticks the playlist controllers, then updates the back end, and only after that looks for
 * voices that have run out. Ending a voice only marks it; RunEnded later removes it from the
 * shared voice list and runs its callback, so the index loops never lose an entry midway.
 */
using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Audio;

/// <summary>The frame: starting delayed sounds, placing voices at the listener, running fades and playlists, retiring finished voices.</summary>
public sealed partial class AudioSystem
{
    private readonly List<PlaylistController> _controllerSnapshot = new();

    public override void BeforeRender()
    {
        var delta = Time.UnscaledDeltaTime;
        var backend = Backend;
        var listener = ListenerTransform;
        var listenerPosition = listener is null ? Vector3.Zero : listener.Position;
        var listenerRotation = listener is null ? Quaternion.Identity : listener.Rotation;

        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.FollowsTransform)
            {
                // Without a live transform, a one-shot keeps its last position and plays out,
                // while a looping voice would never finish and is ended.
                if (voice.Transform is null || voice.Transform == null)
                {
                    voice.FollowsTransform = false;
                    if (voice.Loops)
                    {
                        End(voice, stopBackend: true);
                        continue;
                    }
                }
                else
                {
                    voice.Position = voice.Transform.Position;
                }
            }
            // Handle 0 means the voice is still waiting out its delay. With a delay of 0.05 and
            // frames of 0.02, the remainder goes 0.03, 0.01, -0.01, so it starts on the third
            // frame.
            if (voice.Handle == 0)
            {
                voice.DelayRemaining -= delta;
                if (voice.DelayRemaining <= 0f)
                    Begin(voice, listenerPosition, listenerRotation);
                continue;
            }
            backend.SetVoice(voice.Handle, Settings(voice, listenerPosition, listenerRotation));
        }
        RunEnded();

        // A snapshot, so a controller added or removed by a callback does not upset the walk; reused, so a frame allocates nothing.
        _controllerSnapshot.Clear();
        _controllerSnapshot.AddRange(_controllers);
        for (var i = 0; i < _controllerSnapshot.Count; i++)
            _controllerSnapshot[i].Tick(delta);

        backend.Update(delta);

        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Handle == 0 || backend.IsPlaying(voice.Handle))
                continue;
            // The back end has already finished this voice, so it is either begun again under a
            // new handle or ended without a stop call.
            if (voice.RepeatsAgain)
                Repeat(voice, listenerPosition, listenerRotation);
            else
                End(voice, stopBackend: false);
        }
        RunEnded();
        // Taken again because ticks and finished callbacks may have changed the controllers.
        _controllerSnapshot.Clear();
        _controllerSnapshot.AddRange(_controllers);
        for (var i = 0; i < _controllerSnapshot.Count; i++)
            _controllerSnapshot[i].CheckSongEnded();
        _controllerSnapshot.Clear();

        RunDeferred();
    }

    public override void LoopPaused() => _backend?.PauseAll();

    public override void LoopResumed() => _backend?.ResumeAll();

    public override void Shutdown()
    {
        // The objects the callbacks belong to are gone by now.
        foreach (var voice in _voices)
            voice.Finished = null;
        _deferredCallbacks.Clear();
        // Ending voices runs their callbacks, so those must be cleared before this call.
        StopAllSounds();
        foreach (var controller in _controllers.ToArray())
            controller.ReleaseStream();
        // Reads the field, since the Backend property would create a back end just to shut it
        // down.
        if (_backend is not null)
        {
            foreach (var handle in _loaded.Values)
                _backend.UnloadSound(handle);
        }
        _loaded.Clear();
    }
}
