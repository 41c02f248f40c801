namespace Avez.Engine.Tweening;

/// <summary>
/// A timeline of tweens played as one: <see cref="Append"/> after everything so far, <see cref="Join"/> alongside
/// the last one added, <see cref="Insert"/> at a time. A child reads its start values when the timeline reaches
/// it, so a rotation inserted at 1.1 s starts from wherever the earlier children left the object. The sequence's
/// time scale setting, pause and kill apply to all children; a child's own delay shifts it on the timeline.
/// Sequences are linear in time by default and do not loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastStart;

    internal Sequence() : base(0f) => SetEaseCore(Ease.Linear);

    public int ChildCount => _entries.Count;

    /// <summary>Plays <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Plays <paramref name="tween"/> at the same time as the last tween added.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Plays <paramref name="tween"/> starting <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (HasStarted)
            throw new InvalidOperationException("Tweens must be added to a sequence before it starts playing.");
        if (ReferenceEquals(tween, this) || tween.Parent is not null)
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        if (tween.HasStarted || !tween.IsActive)
            throw new InvalidOperationException("Only a tween that has not started yet can be added to a sequence.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("An endlessly looping tween cannot be part of a sequence.");
        if (time < 0f || !float.IsFinite(time))
            time = 0f;
        tween.Parent = this;
        var start = time + tween.Delay;
        var index = _entries.Count;
        // Children run in start-time order so that a long frame still leaves the last writer's value in place.
        while (index > 0 && _entries[index - 1].Start > start)
            index--;
        _entries.Insert(index, new Entry(tween, start));
        _lastStart = time;
        Duration = MathF.Max(Duration, start + tween.FullDuration);
        return this;
    }

    /// <summary>Leaves a gap of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (HasStarted)
            throw new InvalidOperationException("A sequence cannot grow after it starts playing.");
        if (seconds > 0f && float.IsFinite(seconds))
        {
            _lastStart = Duration;
            Duration += seconds;
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback) => Insert(time, new CallbackTween(callback));

    internal override void SetLoopsCore(int loops, LoopType type)
    {
        if (loops != 1)
            throw new NotSupportedException("Sequences do not loop; start a new one when this one completes.");
    }

    private protected override void Startup() { }

    private protected override void Apply(float t)
    {
        var time = t * Duration;
        foreach (var entry in _entries)
        {
            var child = entry.Tween;
            if (!child.IsActive)
                continue;
            var local = time - entry.Start;
            if (local < 0f && !child.HasStarted)
                continue;
            child.GoTo(local);
            if (!IsActive)
                return; // a child's callback killed the whole sequence
        }
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
            entry.Tween.Kill();
    }

    internal int KillChildrenOf(object target)
    {
        var count = 0;
        foreach (var entry in _entries)
        {
            var child = entry.Tween;
            if (!child.IsActive)
                continue;
            if (ReferenceEquals(child.Target, target))
            {
                child.Kill();
                count++;
            }
            else if (child is Sequence nested)
            {
                count += nested.KillChildrenOf(target);
            }
        }
        return count;
    }

    internal bool HasActiveChildOf(object target)
    {
        foreach (var entry in _entries)
        {
            var child = entry.Tween;
            if (child.IsActive && (ReferenceEquals(child.Target, target) || (child is Sequence s && s.HasActiveChildOf(target))))
                return true;
        }
        return false;
    }

    private readonly record struct Entry(Tween Tween, float Start);
}
