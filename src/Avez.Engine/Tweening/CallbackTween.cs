namespace Avez.Engine.Tweening;

/// <summary>A tween of no length that only calls back: delayed calls and sequence callbacks.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _callback;

    public CallbackTween(Action callback) : base(0f)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        SetEaseCore(Ease.Linear);
        AddOnComplete(_callback);
    }

    private protected override void Startup() { }

    private protected override void Apply(float t) { }
}
