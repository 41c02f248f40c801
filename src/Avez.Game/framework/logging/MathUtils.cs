using System.Numerics;

/// <summary>Angle helpers, in degrees.</summary>
public static class MathUtils
{
    /// <summary>One step towards [0, 360]: -400 gives -40, 725 gives 365.</summary>
    public static float ClampAngle(float angle) =>
        angle < 0f ? angle + 360f : angle > 360f ? angle - 360f : angle;

    /// <summary>One step towards [-180, 180].</summary>
    public static float ClampAngle180(float angle) =>
        angle < -180f ? angle + 360f : angle > 180f ? angle - 360f : angle;

    /// <summary>The signed angle from <paramref name="v1"/> to <paramref name="v2"/> about <paramref name="n"/>; right of v1 is positive with n up.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 n)
    {
        var cross = new Vector3(
            v1.Y * v2.Z - v1.Z * v2.Y,
            v1.Z * v2.X - v1.X * v2.Z,
            v1.X * v2.Y - v1.Y * v2.X);
        return MathF.Atan2(Vector3.Dot(n, cross), Vector3.Dot(v1, v2)) * 57.29578f;
    }

    /// <summary>Interpolates the short way round; the result is not wrapped back into a range.</summary>
    public static float LerpAngle(float from, float to, float lerp)
    {
        if (to - from > 180f)
            from += 360f;
        else if (to - from < -180f)
            from -= 360f;
        return from + (to - from) * Math.Clamp(lerp, 0f, 1f);
    }

    public static float RepeatValueSigned(float value, float amplitude) =>
        value > amplitude * 0.5f ? value - amplitude : value < -amplitude * 0.5f ? value + amplitude : value;
}
