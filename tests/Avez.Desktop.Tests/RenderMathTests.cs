using System.Numerics;

namespace Avez.Desktop.Tests;

public sealed class RenderMathTests
{
    /// <summary>Engine transforms with rotation, uneven scale and translation, and one with a projective last column.</summary>
    public static TheoryData<Matrix4x4> Transforms => new()
    {
        Matrix4x4.CreateScale(1f, 0.4f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(3f, -2f, 5f),
        Matrix4x4.CreateTranslation(-7f, 1f, 12f),
        new Matrix4x4(1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 11f, 12f, 13f, 14f, 15f, 16f),
    };

    [Theory]
    // Matrices do not serialise into separate test cases; they run as one.
    [MemberData(nameof(Transforms), DisableDiscoveryEnumeration = true)]
    public void A_model_matrix_in_raylib_layout_maps_GL_points_as_the_engine_matrix_maps_engine_points(Matrix4x4 engine)
    {
        var rl = RenderMath.ModelToRl(engine);
        Assert.Equal(Matrix4x4.Transpose(RenderMath.FlipZ * engine * RenderMath.FlipZ), rl);
        // raylib applies its matrices to column vectors: rl * p in GL coordinates gives the engine's result mirrored.
        var point = new Vector3(0.5f, -1.5f, 2.5f);
        var engineResult = Vector4.Transform(new Vector4(point, 1f), engine);
        var expected = RenderMath.ToGl(new Vector3(engineResult.X, engineResult.Y, engineResult.Z) / engineResult.W);
        var column = Vector4.Transform(new Vector4(RenderMath.ToGl(point), 1f), Matrix4x4.Transpose(rl));
        var actual = new Vector3(column.X, column.Y, column.Z) / column.W;
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual}, expected {expected}");
    }
}
