namespace Avez.Engine.Tweening;

/// <summary>A tween of one value read through a getter and written through a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _end;
    private bool _relative;

    private protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = endValue;
    }

    /// <summary>The value when the tween started (read after its delay).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value it ends on; with <see cref="IsRelative"/>, known once the tween has started.</summary>
    public T EndValue => _end;

    /// <summary>The end value is an offset added to the start value.</summary>
    public bool IsRelative => _relative;

    internal void SetRelativeCore(bool relative)
    {
        if (HasStarted)
            throw new InvalidOperationException("A tween's end value cannot be made relative after it has started.");
        _relative = relative;
    }

    private protected override void Startup()
    {
        StartValue = _getter();
        if (_relative)
            _end = Add(StartValue, _end);
    }

    private protected override void Apply(float t) => _setter(Lerp(StartValue, _end, t));

    private protected abstract T Lerp(T a, T b, float t);

    private protected abstract T Add(T a, T b);
}
