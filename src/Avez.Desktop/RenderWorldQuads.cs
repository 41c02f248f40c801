/*
 * Turns sprites and line strips into textured quads in world space and hands them to
 * RenderImmediate. RaylibRenderer first asks the Centre overloads for a point to depth-sort by,
 * then calls Draw for the items in sorted order. Blend mode, shader, depth and culling state are
 * set by that caller before Draw; the code here computes only corners, texture coordinates and
 * colours. Nothing is kept between draws except the texture cache.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>Sprites (fixed or camera-facing) and line strips in the world, drawn through raylib's batch.</summary>
internal sealed class RenderWorldQuads
{
    private readonly RenderTextureCache _textures;

    public RenderWorldQuads(RenderTextureCache textures) => _textures = textures;

    /// <summary>The world point a sprite is sorted by.</summary>
    public static Vector3 Centre(SpriteRenderer sprite) => sprite.Transform.Position;

    /// <summary>The world point a line is sorted by: the middle of its points.</summary>
    public static Vector3 Centre(LineRenderer line)
    {
        var count = line.Positions.Length;
        if (count == 0)
            return line.Transform.Position;
        // The bounds start inverted so the first point replaces both. The result is the middle of
        // the bounding box, not the average: x values 0, 1 and 10 give 5.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = line.WorldPosition(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    public void Draw(SpriteRenderer renderer, in RenderView view)
    {
        if (renderer.Sprite is not { } sprite)
            return;
        var size = sprite.WorldSize;
        // The pivot is a fraction of the size and lands on the transform's position: width 2 with
        // pivot 0.5 spans -1 to 1, with pivot 0 it spans 0 to 2.
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        Vector3 a, b, c, d;
        if (renderer.Billboard)
        {
            // Built on the camera's axes, so the transform gives only position and scale; its own
            // rotation has no effect.
            var t = renderer.Transform;
            var scale = t.LossyScale;
            var right = view.Right * scale.X;
            var up = view.Up * scale.Y;
            var origin = t.Position;
            a = origin + right * x0 + up * y0;
            b = origin + right * x0 + up * y1;
            c = origin + right * x1 + up * y1;
            d = origin + right * x1 + up * y0;
        }
        else
        {
            var m = renderer.Transform.LocalToWorldMatrix;
            a = Vector3.Transform(new Vector3(x0, y0, 0f), m);
            b = Vector3.Transform(new Vector3(x0, y1, 0f), m);
            c = Vector3.Transform(new Vector3(x1, y1, 0f), m);
            d = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        }
        var texture = _textures.Get(sprite.Texture);
        var r = sprite.Rect;
        float u0 = r.X / sprite.Texture.Width, u1 = r.XMax / sprite.Texture.Width;
        float v0 = r.Y / sprite.Texture.Height, v1 = r.YMax / sprite.Texture.Height;
        // Flipping swaps texture coordinates, not corners, so the quad stays in place even with an
        // off-centre pivot.
        if (renderer.FlipX)
            (u0, u1) = (u1, u0);
        if (renderer.FlipY)
            (v0, v1) = (v1, v0);
        var color = renderer.Color;
        if (renderer.Material is { } material)
            color *= material.Color;
        RenderImmediate.Quad(texture.Id, a, b, c, d, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
    }

    /// <summary>A strip through the points, each point's width across the line and the view direction.</summary>
    public void Draw(LineRenderer line, in RenderView view)
    {
        var count = line.Positions.Length;
        // One point makes no segment, and would also make the division by count - 1 below 0 / 0.
        if (count < 2)
            return;
        var texture = _textures.Get(line.Material?.MainTexture);
        var tint = line.Material?.Color ?? Color.White;
        Vector3 prevLeft = default, prevRight = default;
        Raylib_cs.Color prevColor = default;
        var prevT = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = line.WorldPosition(i);
            // Clamped indices give the end points a one-sided direction; inner points use the line
            // between both neighbours.
            var before = line.WorldPosition(Math.Max(0, i - 1));
            var after = line.WorldPosition(Math.Min(count - 1, i + 1));
            var along = after - before;
            if (along.LengthSquared() < 1e-12f)
                along = Vector3.UnitZ;
            var toEye = view.Position - p;
            // The cross product vanishes when the line points straight at the eye. The fallbacks
            // keep a usable vector, since normalising zero would give NaN corners.
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.Cross(along, view.Up);
            if (side.LengthSquared() < 1e-12f)
                side = view.Right;
            // Progress goes by index, not distance: five points give 0, 0.25, 0.5, 0.75 and 1
            // however unevenly they are spaced.
            var t = (float)i / (count - 1);
            side = Vector3.Normalize(side) * (line.WidthAt(t) * 0.5f);
            var left = p - side;
            var right = p + side;
            var color = RenderMath.ToRl(line.ColorAt(t) * tint);
            if (i > 0)
            {
                RenderImmediate.Begin(texture.Id, 1);
                RenderImmediate.Vertex(prevLeft, new Vector2(prevT, 0f), prevColor);
                RenderImmediate.Vertex(prevRight, new Vector2(prevT, 1f), prevColor);
                RenderImmediate.Vertex(right, new Vector2(t, 1f), color);
                RenderImmediate.Vertex(left, new Vector2(t, 0f), color);
                RenderImmediate.End();
            }
            // The next segment starts from this same edge, so neighbouring quads meet without gaps
            // and colours run on.
            prevLeft = left;
            prevRight = right;
            prevColor = color;
            prevT = t;
        }
    }
}
