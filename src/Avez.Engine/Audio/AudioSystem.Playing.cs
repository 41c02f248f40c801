using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Audio;

/// <summary>Starting and stopping sounds.</summary>
public sealed partial class AudioSystem
{
    /// <summary>
    /// Plays a group without a place: 2D groups play flat; 3D groups play at the listener. Returns a handle to the
    /// play, or <c>default</c> (<see cref="PlayingSound.IsNone"/>) when the group is unknown or has nothing to play
    /// (a warning is logged once per name, and
    /// <paramref name="onFinished"/> still runs, on the next frame, so callers waiting for it go on).
    /// </summary>
    /// <param name="pitch">Replaces the group's random pitch when given.</param>
    /// <param name="variation">Plays the variation of that name instead of a random one.</param>
    /// <param name="times">
    /// Plays the group that many times back to back, then ends (a looping group too); null plays it once, or until
    /// stopped when it loops. Less than 1 plays nothing and calls back on the next frame.
    /// </param>
    public PlayingSound Play(string group, float volume = 1f, float? pitch = null, float delay = 0f, string? variation = null,
        Action? onFinished = null, int? times = null) =>
        Start(group, volume, pitch, delay, variation, onFinished, null, false, null, times);

    /// <summary>Plays a 3D group at a fixed point in the world.</summary>
    public PlayingSound PlayAtPoint(string group, Vector3 position, float volume = 1f, float? pitch = null, float delay = 0f,
        string? variation = null, Action? onFinished = null, int? times = null) =>
        Start(group, volume, pitch, delay, variation, onFinished, null, false, position, times);

    /// <summary>Plays a 3D group where a transform is now; the sound stays there when the transform moves.</summary>
    public PlayingSound PlayAtTransform(string group, Transform transform, float volume = 1f, float? pitch = null,
        float delay = 0f, string? variation = null, Action? onFinished = null, int? times = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(group, volume, pitch, delay, variation, onFinished, transform, false, transform.Position, times);
    }

    /// <summary>
    /// Plays a 3D group that moves with a transform. When the transform is destroyed a one-shot sound plays out
    /// where it was last; a looping one stops.
    /// </summary>
    public PlayingSound PlayFollowingTransform(string group, Transform transform, float volume = 1f, float? pitch = null,
        float delay = 0f, string? variation = null, Action? onFinished = null, int? times = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(group, volume, pitch, delay, variation, onFinished, transform, true, transform.Position, times);
    }

    /// <summary>Stops a play. A handle whose play has ended (and whose voice may carry another play by now) stops nothing.</summary>
    public void Stop(PlayingSound sound)
    {
        var voice = sound.Voice;
        if (voice is null || voice.HasEnded || !ReferenceEquals(voice.Mixer, this))
            return;
        End(voice, stopBackend: true);
        RunEnded();
    }

    /// <summary>Stops every sound of a group that was played at or follows a transform.</summary>
    public void StopGroupOnTransform(string group, Transform transform) =>
        StopWhere(new VoiceMatch(ByGroup: true, group, ByBus: false, null, ByTransform: true, transform));

    /// <summary>Stops every sound of a group.</summary>
    public void StopGroup(string group) => StopWhere(new VoiceMatch(ByGroup: true, group, ByBus: false, null, ByTransform: false, null));

    /// <summary>Stops everything playing on a bus.</summary>
    public void StopBus(string bus) => StopWhere(new VoiceMatch(ByGroup: false, null, ByBus: true, bus, ByTransform: false, null));

    public void StopAllSounds() => StopWhere(default);

    public void SetBusPitch(string bus, float pitch) => GetBus(bus).Pitch = pitch;

    public void SetBusVolume(string bus, float volume) => GetBus(bus).Volume = volume;

    /// <summary>
    /// Starts the playlist <paramref name="playlistName"/> on the enabled controller <paramref name="controllerName"/>
    /// (see <see cref="PlaylistController.StartPlaylist(string)"/>). An unknown controller or playlist logs a warning
    /// and changes nothing; returns whether it started.
    /// </summary>
    public bool StartPlaylist(string controllerName, string playlistName)
    {
        var controller = FindPlaylistController(controllerName);
        if (controller is null)
        {
            WarnOnce("controller:" + controllerName, $"No playlist controller named \"{controllerName}\" to start \"{playlistName}\" on.");
            return false;
        }
        return controller.StartPlaylist(playlistName);
    }

    /// <summary>Whether any sound of the group is playing (or waiting for its delay).</summary>
    public bool IsGroupPlaying(string group)
    {
        foreach (var voice in _voices)
        {
            if (voice.Group.Name == group)
                return true;
        }
        return false;
    }
}
