using System.Numerics;
using Raylib_cs;
using EngineColor = Avez.Engine.Color;

namespace Avez.Desktop;

/// <summary>
/// Textured, coloured quads through raylib's batch (its default texture-times-colour program), with points given
/// in the engine's frame: sprites, lines, UI images and glyphs. Everything goes in as quads, the batch's own mode:
/// a batch entry opened for another mode, or for a texture, can come up with the other one's state, so a
/// triangle is sent as a quad with its last corner repeated.
/// </summary>
internal static class RenderImmediate
{
    /// <summary>Starts a run of quads with one texture; the batch is flushed when it would overflow.</summary>
    public static void Begin(uint textureId, int quads)
    {
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Vertex(Vector3 engineWorld, Vector2 uv, Raylib_cs.Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(engineWorld, uv);
    }

    /// <summary>The colour of the vertices that follow (it stays until set again).</summary>
    public static void Color(Raylib_cs.Color color) => Rlgl.Color4ub(color.R, color.G, color.B, color.A);

    /// <summary>A vertex in the colour last set.</summary>
    public static void Vertex(Vector3 engineWorld, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        var p = RenderMath.ToGl(engineWorld);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A quad from its four corners in order around it (either way round: faces are not culled here).</summary>
    public static void Quad(uint textureId, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, EngineColor color)
    {
        var rl = RenderMath.ToRl(color);
        Begin(textureId, 1);
        Vertex(a, uvA, rl);
        Vertex(b, uvB, rl);
        Vertex(c, uvC, rl);
        Vertex(d, uvD, rl);
        End();
    }
}
