using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tweening;

/// <summary>
/// Something that changes over time: a value tween, a shake, a path or a <see cref="Sequence"/>. A tween starts
/// playing when it is created and is advanced by its loop's <see cref="TweenSystem"/> once a frame, after the
/// behaviours' Update and before LateUpdate, by the scaled frame time or, with <see cref="IgnoreTimeScale"/>, by the
/// real frame time. Start values are read when the tween first runs (after its delay), not when it is created.
/// <para>
/// Callbacks run in this order: start, update (after every step), complete. A killed tween, or one whose
/// <see cref="Target"/> was destroyed, stops where it is and never calls back again. A finished tween is gone; it
/// is not restarted.
/// </para>
/// </summary>
public abstract class Tween
{
    private double _position;
    private float _delayElapsed;
    private bool _started;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    protected Tween(float duration)
    {
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    /// <summary>Seconds one round takes, without the delay.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of rounds; −1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>True to run on real frame time, unaffected by the game's time scale.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>The object the tween changes; tweens of a destroyed engine object are killed quietly.</summary>
    public object? Target { get; private set; }

    /// <summary>The sequence that plays this tween, if any; such a tween is no longer advanced on its own.</summary>
    public Sequence? Parent { get; internal set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Duration of all rounds together; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal bool HasStarted => _started;

    // ---- Creation ----------------------------------------------------------------------------------------

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTween(getter, setter, endValue, duration));

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tween(getter, setter, endValue, duration));

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ColorTween(getter, setter, endValue, duration));

    /// <summary>Turns the shortest way to <paramref name="endValue"/>.</summary>
    public static QuaternionTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new QuaternionTween(getter, setter, endValue, duration));

    /// <summary>An empty sequence, playing from now; add tweens to it in this frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action callback) => Register(new CallbackTween(callback)).SetDelay(delay);

    /// <summary>Kills every tween of <paramref name="target"/>, also inside sequences; returns how many.</summary>
    public static int Kill(object target) => TweenSystem.Current.KillTweensOf(target);

    public static int KillAll() => TweenSystem.Current.KillAllTweens();

    public static bool IsTweening(object target) => TweenSystem.Current.IsTweening(target);

    internal static T Register<T>(T tween) where T : Tween
    {
        TweenSystem.Current.Add(tween);
        return tween;
    }

    // ---- Control -----------------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is. It never calls back again.</summary>
    public void Kill()
    {
        if (IsKilled)
            return;
        IsKilled = true;
        OnKilled();
    }

    /// <summary>Jumps to the end, applying the final values and calling the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0)
            return;
        _delayElapsed = Delay;
        GoTo(FullDuration);
    }

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    // ---- Settings (see TweenSettings for the chaining forms) ---------------------------------------------

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetDelayCore(float delay) => Delay = delay > 0f && float.IsFinite(delay) ? delay : 0f;

    internal virtual void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : Math.Max(loops, -1);
        LoopType = type;
    }

    internal void SetIgnoreTimeScaleCore(bool ignore) => IgnoreTimeScale = ignore;

    internal void SetTargetCore(object? target) => Target = target;

    internal void AddOnStart(Action action) => _onStart += action;

    internal void AddOnUpdate(Action action) => _onUpdate += action;

    internal void AddOnComplete(Action action) => _onComplete += action;

    // ---- Stepping ----------------------------------------------------------------------------------------

    /// <summary>True when the target is an engine object that has been destroyed.</summary>
    internal bool TargetDestroyed => Target is EngineObject eo && !eo.IsAlive;

    /// <summary>Advances a top-level tween by a frame's time. Returns false once it is finished or killed.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsActive)
            return false;
        if (!IsPlaying)
            return true;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += deltaTime;
            if (_delayElapsed < Delay)
                return true;
            deltaTime = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        GoTo(_position + deltaTime);
        return IsActive;
    }

    /// <summary>Puts the tween at <paramref name="position"/> seconds after its delay, calling back as it goes.</summary>
    internal void GoTo(double position)
    {
        if (!IsActive)
            return;
        if (TargetDestroyed)
        {
            Kill();
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(_onStart);
            if (!IsActive)
                return;
        }
        var full = FullDuration;
        var finished = position >= full - 1e-6;
        if (finished)
            position = full;
        if (position < 0)
            position = 0;
        _position = position;
        ApplyProgress(LinearProgress(position, finished));
        if (!IsActive)
            return;
        Invoke(_onUpdate);
        if (!finished || !IsActive)
            return;
        IsComplete = true;
        Invoke(_onComplete);
    }

    /// <summary>Progress through the current round, in [0, 1], with yoyo rounds running backwards.</summary>
    private float LinearProgress(double position, bool finished)
    {
        if (Duration <= 0f)
            return LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0f : 1f;
        var round = Math.Floor(position / Duration);
        var local = position - round * Duration;
        if (finished && local < 1e-6)
        {
            round -= 1;
            local = Duration;
        }
        var t = (float)(local / Duration);
        if (LoopType == LoopType.Yoyo && ((long)round & 1) == 1)
            t = 1f - t;
        return t;
    }

    private protected virtual void ApplyProgress(float linear) => Apply(Easing.Evaluate(Ease, linear));

    /// <summary>Reads the start values. Runs once, when the tween first plays.</summary>
    private protected abstract void Startup();

    /// <summary>Sets the target to the value at eased progress <paramref name="t"/>.</summary>
    private protected abstract void Apply(float t);

    private protected virtual void OnKilled() { }

    private void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
