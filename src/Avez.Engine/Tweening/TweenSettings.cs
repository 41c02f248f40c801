namespace Avez.Engine.Tweening;

/// <summary>Chaining setters for tweens: <c>t.TweenScale(1f, 1f).SetEase(Ease.OutBack).OnComplete(Done)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; inside a sequence, shifts the tween on the timeline.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.HasStarted || tween.Parent is not null)
            throw new InvalidOperationException("A tween's delay must be set before it starts and before it joins a sequence.");
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <param name="loops">Number of rounds; −1 for endless.</param>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween.Parent is not null)
            throw new InvalidOperationException("Set a tween's loops before adding it to a sequence.");
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>Runs the tween on real frame time (true) or on the game's scaled time (false, the default).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignoreTimeScale = true) where T : Tween
    {
        tween.SetIgnoreTimeScaleCore(ignoreTimeScale);
        return tween;
    }

    /// <summary>The object <see cref="Tween.Kill(object)"/> finds the tween by; engine objects also end it when destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        switch (tween)
        {
            case FloatTween f:
                f.SetRelativeCore(relative);
                break;
            case Vector3Tween v:
                v.SetRelativeCore(relative);
                break;
            case ColorTween c:
                c.SetRelativeCore(relative);
                break;
            case QuaternionTween q:
                q.SetRelativeCore(relative);
                break;
            default:
                throw new NotSupportedException($"A {tween.GetType().Name} has no end value to make relative.");
        }
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnStart(action);
        return tween;
    }

    /// <summary>Called after every step, once the new value has been set.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnUpdate(action);
        return tween;
    }

    /// <summary>Called once when the tween reaches its end; never after a kill.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddOnComplete(action);
        return tween;
    }
}
