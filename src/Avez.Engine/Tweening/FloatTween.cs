/*
 * Tweens a float by giving the base class its blend and sum.
 */
namespace Avez.Engine.Tweening;

public sealed class FloatTween : Tweener<float>
{
    internal FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(getter, setter, endValue, duration) { }

    /// <summary>
    /// Unclamped: from 0 to 10, t = 1.2 gives 12.
    /// </summary>
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    private protected override float Add(float a, float b) => a + b;
}
