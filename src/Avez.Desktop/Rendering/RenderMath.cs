using System.Numerics;
using EngineColor = Avez.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Avez.Desktop;

/// <summary>
/// The one place where the engine's left-handed frame meets OpenGL's right-handed one (z is mirrored), and where
/// System.Numerics matrices (row vectors) become raylib's (column vectors, so transposed).
/// </summary>
internal static class RenderMath
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// An engine transform as a raylib matrix acting on GL-frame points: the transpose of FlipZ * m * FlipZ,
    /// written out (mirroring z on both sides negates the entries with exactly one z index), as it runs for every
    /// drawn mesh every frame.
    /// </summary>
    public static Matrix4x4 ModelToRl(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    /// <summary>The GL view matrix (raylib layout) of an engine world-to-camera matrix; the camera looks down -z.</summary>
    public static Matrix4x4 ViewToRl(in Matrix4x4 engineWorldToCamera) => ModelToRl(engineWorldToCamera);

    /// <summary>An OpenGL perspective projection (raylib layout) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 PerspectiveToRl(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        // Column-vector form written out directly, so no transpose is needed.
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    public static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
