using Avez.Engine.Content;

namespace Avez.Engine.Audio;

/// <summary>A named list of songs a <see cref="PlaylistController"/> plays in order (or shuffled), once or round and round.</summary>
[ContentType]
public sealed class Playlist
{
    public string Name = "";

    public List<PlaylistSong> Songs = new();

    /// <summary>Start again from the first song after the last.</summary>
    public bool Loop = true;

    public bool Shuffle;

    public override string ToString() => Name;
}
