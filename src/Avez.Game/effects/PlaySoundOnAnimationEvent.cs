using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;

/// <summary>
/// Sound operations for animation events: play or stop a sound group at this object, and start a music playlist.
/// A group plays following the object, so a loop (rain, wind, a train's engine) ends with the object that started
/// it rather than sounding on into the next scene; a one-shot plays out where the object was.
/// The playlist's text names the controller to start it on and the playlist, as "controller/playlist"; a bare name
/// is a playlist started on the controller of the same name.
/// </summary>
[ContentType]
public class PlaySoundOnAnimationEvent : Behaviour
{
    public void PlaySoundGroup(string eventName) => AudioSystem.Current.PlayFollowingTransform(eventName, Transform);

    public void StopSoundGroup(string eventName) => AudioSystem.Current.StopGroupOnTransform(eventName, Transform);

    public void StartPlaylist(string playlistName)
    {
        if (string.IsNullOrEmpty(playlistName))
            return;
        var slash = playlistName.IndexOf('/', StringComparison.Ordinal);
        var controller = slash < 0 ? playlistName : playlistName[..slash];
        var playlist = slash < 0 ? playlistName : playlistName[(slash + 1)..];
        AudioSystem.Current.StartPlaylist(controller, playlist);
    }
}
