namespace Avez.Engine.Animation;

/// <summary>
/// The playing state of one clip in a clip player (<see cref="Animation"/>): where it is, how fast it runs and how
/// much it counts. <see cref="Time"/> keeps running past the length for looping and clamped clips, so
/// <see cref="NormalizedTime"/> counts the repetitions. A negative <see cref="Speed"/> plays backwards, from the end.
/// </summary>
public sealed class AnimationState
{
    private float _time;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length => Clip.Length;

    /// <summary>Starts as the clip's own wrap mode; changing it here changes only this player.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>1 is the clip's own pace; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Playing time in seconds. Setting it jumps there: events on the way are skipped, one at the new time fires.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? value : 0f;
            FromStart = true;
        }
    }

    /// <summary><see cref="Time"/> in lengths of the clip: 0 at the start, 1 at the end, 2.5 half way through the third loop.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? _time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Whether the clip plays (advances and is sampled).</summary>
    public bool Enabled { get; set; }

    /// <summary>How much the clip counts in the blend, 0 to 1.</summary>
    public float Weight { get; set; }

    /// <summary>Higher layers take weight before lower ones; Play and CrossFade stop clips on the same layer.</summary>
    public int Layer { get; set; }

    /// <summary>The time within the clip shown now.</summary>
    public float LocalTime => AnimationClip.LocalTime(_time, Length, WrapMode);

    internal bool FromStart { get; set; } = true;

    internal float FadeTarget { get; set; }

    internal float FadeRate { get; set; }

    internal bool StopWhenFaded { get; set; }

    internal void Advance(float seconds) => _time += seconds;

    internal void SetTimeQuietly(float time) => _time = time;

    internal void CancelFade() => FadeRate = 0f;

    public override string ToString() => $"{Name} ({(Enabled ? "playing" : "stopped")}, time {_time:0.###}, weight {Weight:0.###})";
}
