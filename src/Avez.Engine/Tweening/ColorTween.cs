/*
 * Blends and adds colours for a tween that works through a getter and setter.
 */
namespace Avez.Engine.Tweening;

public sealed class ColorTween : Tweener<Color>
{
    internal ColorTween(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(getter, setter, endValue, duration) { }

    /// <summary>
    /// Unclamped, so an eased t above 1 overshoots b.
    /// </summary>
    private protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    /// <summary>
    /// Alpha is summed too; an offset with alpha 0 leaves opacity unchanged.
    /// </summary>
    private protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
