using System.Numerics;

namespace Avez.Engine;

/// <summary>
/// Random draws for game code, from the running loop's <see cref="RandomSource"/>, so they repeat with the seed.
/// <code>
/// var attack = Rng.Range(0, attacks.Count);
/// var wait = Rng.Range(minWait, maxWait);
/// </code>
/// </summary>
public static class Rng
{
    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => RandomSource.Current.Range(min, maxExclusive);

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => RandomSource.Current.Range(min, max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => RandomSource.Current.Value;

    public static Vector2 InsideUnitCircle => RandomSource.Current.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => RandomSource.Current.InsideUnitSphere;

    public static Vector3 OnUnitSphere => RandomSource.Current.OnUnitSphere;
}
