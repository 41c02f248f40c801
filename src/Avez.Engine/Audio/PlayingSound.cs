using System.Numerics;

namespace Avez.Engine.Audio;

/// <summary>
/// A handle to one play of a sound group, from the moment it is asked for until it ends. Its finished callback runs
/// exactly once, whether the sound ran out, was stopped, was cut off by the group's voice limit, or could not be
/// played. A play asked for a number of times (<see cref="Times"/>) plays the group that often back to back, each
/// time with a variation and pitch of its own unless the caller chose them, and ends after the last.
/// <para>
/// The handle is a small value: playing allocates nothing once the mixer's voices are warm. A voice is reused once
/// its play has ended, so a handle kept longer reads as ended and stopping it does nothing; it never reaches the
/// play that reuses the voice. <c>default</c> (what a play that could not start returns, see <see cref="IsNone"/>)
/// reads the same way.
/// </para>
/// </summary>
public readonly struct PlayingSound : IEquatable<PlayingSound>
{
    private readonly SoundVoice? _voice;
    private readonly int _generation;

    internal PlayingSound(SoundVoice voice)
    {
        _voice = voice;
        _generation = voice.Generation;
    }

    /// <summary>The voice while this handle's play is still the voice's, else null.</summary>
    internal SoundVoice? Voice => _voice is { } voice && voice.Generation == _generation ? voice : null;

    /// <summary>Nothing was played (the group was unknown or had nothing to play).</summary>
    public bool IsNone => _voice is null;

    /// <summary>The group played; null once the play is over and its voice has gone back to the pool.</summary>
    public SoundGroup? Group => Voice?.Group;

    /// <summary>The variation playing now (of the latest time round, for a play asked for several times); null once over.</summary>
    public SoundVariation? Variation => Voice?.Variation;

    /// <summary>How many times it was asked to play; null for once, or until stopped when the group loops.</summary>
    public int? Times => Voice?.Times;

    /// <summary>How many times it has started so far (0 once over).</summary>
    public int TimesStarted => Voice?.TimesStarted ?? 0;

    /// <summary>The volume asked for by the caller (before group, bus, distance and master volumes); setting it on an ended play does nothing.</summary>
    public float Volume
    {
        get => Voice?.Volume ?? 0f;
        set
        {
            if (Voice is { HasEnded: false } voice)
                voice.Volume = value;
        }
    }

    /// <summary>The pitch chosen for this play (before the bus pitch).</summary>
    public float Pitch => Voice?.Pitch ?? 0f;

    /// <summary>The transform it was played at or follows, if any.</summary>
    public Transform? Transform => Voice?.Transform;

    /// <summary>Whether the sound moves with <see cref="Transform"/>.</summary>
    public bool FollowsTransform => Voice?.FollowsTransform ?? false;

    /// <summary>Where a 3D sound is; unused for 2D sounds.</summary>
    public Vector3 Position => Voice?.Position ?? Vector3.Zero;

    public bool Is3D => Voice?.Is3D ?? false;

    /// <summary>Waiting for its delay to pass.</summary>
    public bool IsWaiting => Voice?.IsWaiting ?? false;

    public bool HasEnded => Voice is not { HasEnded: false };

    /// <summary>Asked for and not ended yet (it may still be waiting for its delay).</summary>
    public bool IsPlaying => !HasEnded;

    /// <summary>Stops the play; nothing happens when it has ended already.</summary>
    public void Stop() => Voice?.Mixer.Stop(this);

    public bool Equals(PlayingSound other) => ReferenceEquals(_voice, other._voice) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is PlayingSound other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_voice, _generation);

    public static bool operator ==(PlayingSound left, PlayingSound right) => left.Equals(right);

    public static bool operator !=(PlayingSound left, PlayingSound right) => !left.Equals(right);

    public override string ToString() => Voice is { } v
        ? $"{v.Group.Name}/{v.Variation.DisplayName}{(v.Is3D ? $" at {v.Position}" : "")}"
        : IsNone ? "(nothing played)" : "(ended)";
}
