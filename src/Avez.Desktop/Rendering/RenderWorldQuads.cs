using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>Sprites (fixed or camera-facing), line strips and trails in the world, drawn through raylib's batch.</summary>
internal sealed class RenderWorldQuads
{
    /// <summary>Quads sent between two batch-limit checks; the batch holds many more.</summary>
    public const int QuadRun = 1024;

    private readonly RenderTextureCache _textures;
    private Vector3[] _points = [];
    private float[] _widths = [];
    private Raylib_cs.Color[] _colors = [];
    private float[] _us = [];

    public RenderWorldQuads(RenderTextureCache textures) => _textures = textures;

    /// <summary>The world point a sprite is sorted by.</summary>
    public static Vector3 Centre(SpriteRenderer sprite) => sprite.Transform.Position;

    /// <summary>The world point a line is sorted by: the middle of its points.</summary>
    public static Vector3 Centre(LineRenderer line)
    {
        var count = line.Positions.Length;
        if (count == 0)
            return line.Transform.Position;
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
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        Vector3 a, b, c, d;
        if (renderer.Billboard)
        {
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
        if (renderer.FlipX)
            (u0, u1) = (u1, u0);
        if (renderer.FlipY)
            (v0, v1) = (v1, v0);
        var color = renderer.Color;
        if (renderer.Material is { } material)
            color *= material.Color;
        RenderImmediate.Quad(texture.Id, a, b, c, d, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
    }

    /// <summary>The world point a trail is sorted by: the middle of its points.</summary>
    public static Vector3 Centre(TrailRenderer trail)
    {
        var count = trail.PositionCount;
        if (count == 0)
            return trail.Transform.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = trail.GetPosition(i);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>A line's strip: widths and colours from its first point (0) to its last (1).</summary>
    public void Draw(LineRenderer line, in RenderView view)
    {
        var count = line.Positions.Length;
        if (count < 2)
            return;
        EnsureRoom(count);
        var tint = line.Material?.Color ?? Color.White;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / (count - 1);
            _points[i] = line.WorldPosition(i);
            _widths[i] = line.WidthAt(t);
            _colors[i] = RenderMath.ToRl(line.ColorAt(t) * tint);
            _us[i] = t;
        }
        Strip(count, _textures.Get(line.Material?.MainTexture).Id, view);
    }

    /// <summary>A trail's strip, from its oldest point to the object: widths and colours by each point's age.</summary>
    public void Draw(TrailRenderer trail, in RenderView view)
    {
        var count = trail.PositionCount;
        if (count < 2)
            return;
        EnsureRoom(count);
        var tint = trail.Material?.Color ?? Color.White;
        for (var i = 0; i < count; i++)
        {
            var t = trail.GetFraction(i);
            _points[i] = trail.GetPosition(i);
            _widths[i] = trail.WidthAt(t);
            _colors[i] = RenderMath.ToRl(trail.ColorAt(t) * tint);
            // The texture runs from the object (u = 0) to the oldest end (u = 1).
            _us[i] = 1f - (float)i / (count - 1);
        }
        Strip(count, _textures.Get(trail.Material?.MainTexture).Id, view);
    }

    private void EnsureRoom(int count)
    {
        if (_points.Length >= count)
            return;
        var size = Math.Max(count, _points.Length * 2);
        _points = new Vector3[size];
        _widths = new float[size];
        _colors = new Raylib_cs.Color[size];
        _us = new float[size];
    }

    /// <summary>
    /// A strip through the first <paramref name="count"/> buffered points, each point's width across the line and
    /// the direction to the eye, so the strip faces the camera; one run of quads for the whole strip.
    /// </summary>
    private void Strip(int count, uint textureId, in RenderView view)
    {
        Vector3 prevLeft = default, prevRight = default;
        var inRun = 0;
        RenderImmediate.Begin(textureId, Math.Min(count - 1, QuadRun));
        for (var i = 0; i < count; i++)
        {
            var p = _points[i];
            var along = _points[Math.Min(count - 1, i + 1)] - _points[Math.Max(0, i - 1)];
            if (along.LengthSquared() < 1e-12f)
                along = Vector3.UnitZ;
            var toEye = view.Position - p;
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.Cross(along, view.Up);
            if (side.LengthSquared() < 1e-12f)
                side = view.Right;
            side = Vector3.Normalize(side) * (_widths[i] * 0.5f);
            var left = p - side;
            var right = p + side;
            if (i > 0)
            {
                if (inRun++ == QuadRun)
                {
                    // Long trails go in runs, each checked against the batch's room.
                    RenderImmediate.End();
                    RenderImmediate.Begin(textureId, Math.Min(count - i, QuadRun));
                    inRun = 1;
                }
                RenderImmediate.Vertex(prevLeft, new Vector2(_us[i - 1], 0f), _colors[i - 1]);
                RenderImmediate.Vertex(prevRight, new Vector2(_us[i - 1], 1f), _colors[i - 1]);
                RenderImmediate.Vertex(right, new Vector2(_us[i], 1f), _colors[i]);
                RenderImmediate.Vertex(left, new Vector2(_us[i], 0f), _colors[i]);
            }
            prevLeft = left;
            prevRight = right;
        }
        RenderImmediate.End();
    }
}
