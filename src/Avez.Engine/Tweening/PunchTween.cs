using System.Numerics;

namespace Avez.Engine.Tweening;

/// <summary>
/// A position punch: the transform is knocked by <see cref="Punch"/>, swings back past its start by
/// <see cref="Elasticity"/> of the way (0 none, 1 as far), and settles with shrinking swings, <see cref="Vibrato"/>
/// a second. It ends where it started.
/// </summary>
public sealed class PunchTween : OffsetTween
{
    internal PunchTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
        : base(transform, duration, snapping)
    {
        Punch = punch;
        Vibrato = vibrato;
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public Vector3 Punch { get; }

    public int Vibrato { get; }

    public float Elasticity { get; }

    private protected override Vector3[] BuildPoints(RandomSource random)
    {
        var legs = Legs(Vibrato, 1) + 2;
        var points = new Vector3[legs + 1];
        points[1] = Punch;
        for (var i = 2; i < legs; i++)
        {
            var decay = 1f - (float)(i - 1) / (legs - 1);
            var sign = (i & 1) == 0 ? -1f : 1f;
            points[i] = Punch * (sign * (sign < 0f ? Elasticity : 1f) * decay);
        }
        return points;
    }
}
