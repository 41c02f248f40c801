using Avez.Engine.Content;

namespace Avez.Engine.Audio;

/// <summary>
/// A named sound the game asks for ("SwordSwing", "DroneTerrestrialGunFire"): a set of variations, a volume, a
/// random pitch range, 2D or 3D with distance falloff, and the bus it plays on. Plain data, filled from content
/// and handed to <see cref="AudioSystem.AddGroup"/>.
/// </summary>
[ContentType]
public sealed class SoundGroup
{
    public string Name = "";

    public List<SoundVariation> Variations = new();

    public float Volume = 1f;

    /// <summary>Each play takes a pitch drawn evenly from [PitchMin, PitchMax].</summary>
    public float PitchMin = 1f;

    public float PitchMax = 1f;

    /// <summary>3D sounds are placed in the world and fall off with distance; 2D sounds play flat at full volume.</summary>
    public bool Spatial = true;

    public float MinDistance = 1f;

    public float MaxDistance = 60f;

    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;

    /// <summary>The bus the group plays on; empty for none.</summary>
    public string Bus = "";

    /// <summary>Voices of this group that may sound at once; a new play beyond that stops the oldest. 0 for no limit.</summary>
    public int MaxVoices = 8;

    public bool Loop;

    public override string ToString() => Name;
}
