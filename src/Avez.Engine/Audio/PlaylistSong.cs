using Avez.Engine.Content;

namespace Avez.Engine.Audio;

/// <summary>One piece of music in a playlist.</summary>
[ContentType]
public sealed class PlaylistSong
{
    public AudioClip? Clip;

    public float Volume = 1f;

    public string Name => Clip?.Name ?? "";
}
