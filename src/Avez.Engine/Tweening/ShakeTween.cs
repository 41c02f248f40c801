using System.Numerics;

namespace Avez.Engine.Tweening;

/// <summary>
/// A position shake: the transform jumps between random offsets of at most <see cref="Strength"/> (per axis),
/// <see cref="Vibrato"/> times a second, each leg turning away from the last by up to <see cref="Randomness"/>
/// degrees from straight back; with fade-out the offsets shrink to nothing. It ends where it started.
/// </summary>
public sealed class ShakeTween : OffsetTween
{
    internal ShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(transform, duration, snapping)
    {
        Strength = Vector3.Abs(strength);
        Vibrato = vibrato;
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public float Randomness { get; }

    public bool FadeOut { get; }

    private protected override Vector3[] BuildPoints(RandomSource random)
    {
        var legs = Legs(Vibrato, 2);
        var points = new Vector3[legs + 1];
        var direction = random.OnUnitSphere;
        for (var i = 1; i < legs; i++)
        {
            // Each leg heads roughly back the way the last came, turned by a random angle up to the randomness.
            var axis = Vector3.Normalize(Vector3.Cross(direction, random.OnUnitSphere) + new Vector3(1e-4f, 0f, 0f));
            var angle = random.Range(-1f, 1f) * Randomness * (MathF.PI / 180f);
            direction = Vector3.Normalize(Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, angle)));
            var fade = FadeOut ? 1f - (float)i / legs : 1f;
            points[i] = direction * Strength * fade;
        }
        return points;
    }
}
