using Avez.Engine.Content;

namespace Avez.Engine.Audio;

/// <summary>One recording of a sound group; a play picks one variation.</summary>
[ContentType]
public sealed class SoundVariation
{
    public AudioClip? Clip;

    /// <summary>Volume of this variation relative to the group.</summary>
    public float Volume = 1f;

    /// <summary>Pitch factor of this variation, on top of the group's pitch range.</summary>
    public float Pitch = 1f;

    /// <summary>The name a caller can ask for; the clip's name when empty.</summary>
    public string Name = "";

    public string DisplayName => Name.Length > 0 ? Name : Clip?.Name ?? "";
}
