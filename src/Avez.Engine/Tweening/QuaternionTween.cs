using System.Numerics;

namespace Avez.Engine.Tweening;

/// <summary>A rotation tween that turns the shortest way; a relative end value turns further in the start rotation's own frame.</summary>
public sealed class QuaternionTween : Tweener<Quaternion>
{
    internal QuaternionTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        : base(getter, setter, endValue, duration) { }

    private protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    private protected override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
}
