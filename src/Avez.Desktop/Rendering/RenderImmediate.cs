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
    private const uint NoTexture = uint.MaxValue;

    /// <summary>The texture of the batch's open draw, or none just after the batch was sent.</summary>
    private static uint s_drawTexture = NoTexture;

    private static int s_draws;

    /// <summary>
    /// Starts a run of quads with one texture; the batch is flushed when it would overflow. Runs of one texture in
    /// a row go into one draw of the batch; a new texture, or a flush in between, starts another.
    /// </summary>
    public static void Begin(uint textureId, int quads)
    {
        if (Rlgl.CheckRenderBatchLimit(quads * 4))
            s_drawTexture = NoTexture;
        if (textureId != s_drawTexture)
        {
            s_draws++;
            s_drawTexture = textureId;
        }
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    /// <summary>Sends the batch to the GPU; every flush of the renderer goes through here so the draws are counted right.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        s_drawTexture = NoTexture;
    }

    /// <summary>
    /// Counts a draw made through raylib's own calls (text, rectangles), which batch by texture as our runs do: one
    /// with the texture of the open draw joins it, another opens a new one.
    /// </summary>
    public static void CountRaylibDraw(uint textureId)
    {
        if (Rlgl.CheckRenderBatchLimit(4))
            s_drawTexture = NoTexture;
        if (textureId == s_drawTexture)
            return;
        s_draws++;
        s_drawTexture = textureId;
    }

    /// <summary>The texture raylib's rectangles are drawn with.</summary>
    public static uint ShapesTexture => Raylib.GetShapesTexture().Id;

    /// <summary>The batch draws the runs made since the last call.</summary>
    public static int TakeDraws()
    {
        var draws = s_draws;
        s_draws = 0;
        return draws;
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
