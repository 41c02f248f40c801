using System.Numerics;

namespace Avez.Engine.Audio;

/// <summary>
/// The mixer's state of one play, from the moment it is asked for until it ends and its callback has run; then it
/// goes back to the mixer's pool for a later play. Callers never hold one: they hold a <see cref="PlayingSound"/>,
/// which checks <see cref="Generation"/>, so a handle kept past the end of its play can neither read nor stop the
/// play that reuses the voice.
/// </summary>
internal sealed class SoundVoice
{
    public AudioSystem Mixer = null!;
    public SoundGroup Group = null!;
    public SoundVariation Variation = null!;
    public int Handle;
    public float DelayRemaining;
    public Action? Finished;
    public long Sequence;
    public string? ChosenVariation;
    public float? ChosenPitch;
    public int? Times;
    public int TimesStarted;
    public float Volume;
    public float Pitch;
    public Transform? Transform;
    public bool FollowsTransform;
    public Vector3 Position;
    public bool Is3D;
    public bool HasEnded;

    /// <summary>Counts the plays this voice has carried; a handle of an earlier one no longer matches.</summary>
    public int Generation;

    public void Begin(AudioSystem mixer, SoundGroup group, SoundVariation variation, float volume, float pitch)
    {
        Mixer = mixer;
        Group = group;
        Variation = variation;
        Volume = volume;
        Pitch = pitch;
        Handle = 0;
        DelayRemaining = 0f;
        Finished = null;
        Sequence = 0;
        ChosenVariation = null;
        ChosenPitch = null;
        Times = null;
        TimesStarted = 0;
        Transform = null;
        FollowsTransform = false;
        Position = Vector3.Zero;
        Is3D = false;
        HasEnded = false;
    }

    /// <summary>Back to the pool: every handle of this play goes stale, and nothing it pointed at is kept alive.</summary>
    public void Retire()
    {
        Generation++;
        HasEnded = true;
        Finished = null;
        Transform = null;
        ChosenVariation = null;
    }

    /// <summary>Whether the back end loops it: a looping group played without a count.</summary>
    public bool Loops => Group.Loop && Times is null;

    /// <summary>Whether another time round is due once this one runs out.</summary>
    public bool RepeatsAgain => Times is { } times && TimesStarted < times;

    public bool IsWaiting => !HasEnded && Handle == 0 && DelayRemaining > 0f;
}
