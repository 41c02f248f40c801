/*
 * Supplies the vector arithmetic for Tweener, which calls Lerp on every step and Add once at
 * startup for a relative tween.
 */
using System.Numerics;

namespace Avez.Engine.Tweening;

public sealed class Vector3Tween : Tweener<Vector3>
{
    internal Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(getter, setter, endValue, duration) { }

    /// <summary>
    /// Progress is not clamped, so a t of 1.1 lands a tenth of the way past b.
    /// </summary>
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}
