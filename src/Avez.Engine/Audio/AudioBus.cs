using Avez.Engine.Content;

namespace Avez.Engine.Audio;

/// <summary>
/// A named channel that groups of sounds play on ("DuelHint", "TrainLoop"): its volume and pitch scale every voice
/// on it, and everything on it can be stopped at once.
/// </summary>
[ContentType]
public sealed class AudioBus
{
    public string Name = "";

    public float Volume = 1f;

    public float Pitch = 1f;

    public override string ToString() => Name;
}
