using System.Numerics;

namespace Avez.Engine.Audio;

/// <summary>
/// One play of a sound group, from the moment it is asked for until it ends. Its finished callback runs exactly
/// once, whether the sound ran out, was stopped, was cut off by the group's voice limit, or could not be played.
/// A play asked for a number of times (<see cref="Times"/>) plays the group that often back to back, each time with
/// a variation and pitch of its own unless the caller chose them, and ends after the last.
/// </summary>
public sealed class PlayingSound
{
    internal int Handle;
    internal float DelayRemaining;
    internal Action? Finished;
    internal long Sequence;
    internal string? ChosenVariation;
    internal float? ChosenPitch;

    internal PlayingSound(AudioSystem mixer, SoundGroup group, SoundVariation variation, float volume, float pitch)
    {
        Mixer = mixer;
        Group = group;
        Variation = variation;
        Volume = volume;
        Pitch = pitch;
    }

    internal AudioSystem Mixer { get; }

    public SoundGroup Group { get; }

    /// <summary>The variation playing now (of the latest time round, for a play asked for several times).</summary>
    public SoundVariation Variation { get; internal set; }

    /// <summary>How many times it was asked to play; null for once, or until stopped when the group loops.</summary>
    public int? Times { get; internal init; }

    /// <summary>How many times it has started so far.</summary>
    public int TimesStarted { get; internal set; }

    /// <summary>Whether the back end loops it: a looping group played without a count.</summary>
    internal bool Loops => Group.Loop && Times is null;

    /// <summary>Whether another time round is due once this one runs out.</summary>
    internal bool RepeatsAgain => Times is { } times && TimesStarted < times;

    /// <summary>The volume asked for by the caller (before group, bus, distance and master volumes).</summary>
    public float Volume { get; set; }

    /// <summary>The pitch chosen for this play (before the bus pitch).</summary>
    public float Pitch { get; internal set; }

    /// <summary>The transform it was played at or follows, if any.</summary>
    public Transform? Transform { get; internal set; }

    /// <summary>Whether the sound moves with <see cref="Transform"/>.</summary>
    public bool FollowsTransform { get; internal set; }

    /// <summary>Where a 3D sound is; unused for 2D sounds.</summary>
    public Vector3 Position { get; internal set; }

    public bool Is3D { get; internal set; }

    /// <summary>Waiting for its delay to pass.</summary>
    public bool IsWaiting => !HasEnded && Handle == 0 && DelayRemaining > 0f;

    public bool HasEnded { get; internal set; }

    /// <summary>Asked for and not ended yet (it may still be waiting for its delay).</summary>
    public bool IsPlaying => !HasEnded;

    public void Stop() => Mixer.Stop(this);

    public override string ToString() => $"{Group.Name}/{Variation.DisplayName}{(Is3D ? $" at {Position}" : "")}";
}
