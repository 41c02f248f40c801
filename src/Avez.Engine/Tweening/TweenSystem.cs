namespace Avez.Engine.Tweening;

/// <summary>
/// The loop's tweens: advances each playing one once a frame, after Update and before LateUpdate, and drops those
/// that finished, were killed or whose target was destroyed. One runner per <see cref="EngineLoop"/>, so loops
/// running side by side (tests) never see each other's tweens. A tween created while the runner is stepping
/// (in a callback) first moves in the next frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();

    /// <summary>Systems run in order; tweens come after animators so a tween can override an animated value.</summary>

    /// <summary>The current loop's runner, created on first use.</summary>
    public static TweenSystem Current => EngineLoop.Current.GetOrAddSystem<TweenSystem>();

    /// <summary>Top-level tweens still playing or waiting (children of sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent is null)
                    n++;
            }
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    public override void AfterUpdate()
    {
        var time = Loop.Time;
        var scaled = time.DeltaTime;
        var real = time.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is not null || !tween.IsActive)
                continue;
            if (tween.TargetDestroyed)
            {
                tween.Kill();
                continue;
            }
            tween.Advance(tween.IgnoreTimeScale ? real : scaled);
        }
        Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.Parent is null && tween.IsActive)
                _tweens[write++] = tween;
        }
        if (write < _tweens.Count)
            _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal int KillTweensOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is not null || !tween.IsActive)
                continue;
            if (ReferenceEquals(tween.Target, target))
            {
                tween.Kill();
                count++;
            }
            else if (tween is Sequence s)
            {
                count += s.KillChildrenOf(target);
            }
        }
        return count;
    }

    internal int KillAllTweens()
    {
        var count = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent is null && tween.IsActive)
            {
                tween.Kill();
                count++;
            }
        }
        return count;
    }

    internal bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Parent is not null || !tween.IsActive)
                continue;
            if (ReferenceEquals(tween.Target, target) || (tween is Sequence s && s.HasActiveChildOf(target)))
                return true;
        }
        return false;
    }

    public override void Shutdown()
    {
        KillAllTweens();
        _tweens.Clear();
    }
}
