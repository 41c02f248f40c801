/*
 * Turns the Canvas, Image and Text objects of a scene into textured quads sent through
 * RenderImmediate. Collect must run before the canvas list is read, since everything else works
 * from what it gathered. DrawScreenSpace filters and sorts that list for one view and passes each
 * canvas to DrawCanvas, which can also be called directly for a single canvas. DrawCanvas walks
 * the hierarchy, works out each graphic's rectangle in canvas units and hands it to DrawImage or
 * DrawText, which transform the corners to world space. The working lists are fields that are
 * cleared and refilled on use, so these methods must not be nested or run in parallel.
 */
using System.Numerics;
using System.Text;
using Avez.Engine;
using Avez.Engine.UI;
using Raylib_cs;
using Image = Avez.Engine.UI.Image;
using Transform = Avez.Engine.Transform;

namespace Avez.Desktop;

/// <summary>
/// Draws the UI canvases: camera-fixed canvases of a view's camera over everything, by sorting order and then
/// back to front; world-space ones one at a time when the renderer reaches them among the transparent things, so
/// nearer world geometry hides them. Within a canvas, images and texts in hierarchy order, alpha blended. A
/// camera-fixed canvas is as big as the view it is drawn in.
/// </summary>
internal sealed unsafe class RenderCanvases
{
    private readonly RenderTextureCache _textures;
    private readonly RenderFonts _fonts;
    private readonly RenderStats _stats;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Index is the canvas's place in _canvases, kept as the last sort key.
    /// </summary>
    private readonly List<(int Order, float Depth, int Index, Canvas Canvas)> _sorted = new();
    private readonly List<Vector2> _fan = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<(int Start, int Length, float Width)> _lines = new();

    public RenderCanvases(RenderTextureCache textures, RenderFonts fonts, RenderStats stats)
    {
        _textures = textures;
        _fonts = fonts;
        _stats = stats;
    }

    public void Collect() => RaylibRenderer.CollectActive(_canvases);

    /// <summary>This frame's enabled canvases, screen-space and world-space.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Looks at the collected canvases whatever camera they target, so DrawScreenSpace may still
    /// find nothing for a given view.
    /// </summary>
    public bool AnyScreenSpace
    {
        get
        {
            foreach (var canvas in _canvases)
            {
                if (canvas.RenderMode == RenderMode.ScreenSpaceCamera)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The view's camera-fixed canvases, by sorting order, then farthest plane first, then hierarchy order.</summary>
    public void DrawScreenSpace(in RenderView view)
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.RenderMode != RenderMode.ScreenSpaceCamera || !ReferenceEquals(canvas.TargetCamera, view.Camera))
                continue;
            _sorted.Add((canvas.SortingOrder, canvas.PlaneDistance, i, canvas));
        }
        if (_sorted.Count == 0)
            return;
        // List.Sort is not stable, so the index settles ties and keeps equal canvases from
        // swapping between frames. With (order 0, distance 50), (1, 200) and (0, 100), the drawing
        // order is (0, 100), (0, 50), (1, 200).
        _sorted.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Index.CompareTo(b.Index));
        foreach (var (_, _, _, canvas) in _sorted)
            DrawCanvas(canvas, view);
    }

    /// <summary>One canvas's images and texts, in the view's 3D state (a world-space canvas among the transparent things).</summary>
    public void DrawCanvas(Canvas canvas, in RenderView view)
    {
        // The view's size goes into both the matrix and the rectangle, so they are worked out
        // again for each view; a canvas that yields no matrix is skipped.
        if (canvas.CanvasToWorld(view.Width, view.Height) is not { } toWorld)
            return;
        var canvasRect = canvas.CanvasRect(view.Width, view.Height);
        _graphics.Clear();
        CollectGraphics(canvas.Transform, canvas.Transform);
        foreach (var graphic in _graphics)
        {
            if (!graphic.IsActiveAndEnabled || graphic.Color.A <= 0f)
                continue;
            if (graphic.RectTransform?.RectInCanvas(canvasRect) is not { } rect)
                continue;
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, rect, toWorld);
                    break;
                case Text text:
                    DrawText(text, rect, toWorld);
                    break;
            }
            // Counts graphics that got past the checks above, even if the draw method then
            // returned early, as for an empty text.
            _stats.UiElements++;
        }
    }

    /// <summary>
    /// The graphics of the canvas at <paramref name="root"/>, in hierarchy order, into the reused list: those on
    /// active objects below it, leaving out any under a nested canvas (that one draws them).
    /// </summary>
    private void CollectGraphics(Transform node, Transform root)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        if (!ReferenceEquals(node, root))
        {
            // A Canvas component on a descendant ends the walk there, enabled or not. The root is
            // exempt because it carries the canvas being drawn.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas)
                    return;
            }
        }
        // A node's own graphics go in before its children's, so children are painted over their
        // parent.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic)
                _graphics.Add(graphic);
        }
        for (var i = 0; i < node.ChildCount; i++)
            CollectGraphics(node.GetChild(i), root);
    }

    private void DrawImage(Image image, Rect rect, Matrix4x4 toWorld)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        // The polygon's points are fractions of the rectangle; fewer than three enclose no area.
        image.GetFillPolygon(_fan);
        if (_fan.Count < 3)
            return;
        uint textureId;
        Rect uvRect;
        if (image.Sprite is { } sprite)
        {
            textureId = _textures.Get(sprite.Texture).Id;
            float w = sprite.Texture.Width, h = sprite.Texture.Height;
            // Sprite pixels become texture fractions: in a 256 pixel wide texture, X 64 and width
            // 32 give 0.25 and 0.125.
            uvRect = new Rect(sprite.Rect.X / w, sprite.Rect.Y / h, sprite.Rect.Width / w, sprite.Rect.Height / h);
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
            uvRect = new Rect(0f, 0f, 1f, 1f);
        }
        var color = RenderMath.ToRl(image.Color);
        // The second argument counts quads. A fan of n points has n - 2 triangles, each sent as a
        // quad with its last corner repeated: 5 points make 3 quads, 12 vertices.
        RenderImmediate.Begin(textureId, _fan.Count - 2);
        for (var i = 1; i + 1 < _fan.Count; i++)
        {
            Corner(_fan[0]);
            Corner(_fan[i]);
            Corner(_fan[i + 1]);
            Corner(_fan[i + 1]);
        }
        RenderImmediate.End();

        void Corner(Vector2 f)
        {
            // The same fraction places the corner and picks its texel, so a partly filled image
            // shows part of the sprite rather than a squeezed whole.
            var p = new Vector3(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height, 0f);
            var uv = new Vector2(uvRect.X + f.X * uvRect.Width, uvRect.Y + f.Y * uvRect.Height);
            RenderImmediate.Vertex(Vector3.Transform(p, toWorld), uv, color);
        }
    }

    private void DrawText(Text text, Rect rect, Matrix4x4 toWorld)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value) || text.FontSize <= 0)
            return;
        var font = _fonts.Get(text.FontName);
        // Uses the font's own base size, as the built-in fallback need not share
        // RenderFonts.BaseSize. Size 32 on a base of 64 gives 0.5.
        var scale = text.FontSize / (float)font.BaseSize;
        var lineHeight = (float)text.FontSize;

        // Lines and their widths, for alignment line by line.
        _lines.Clear();
        var start = 0;
        var widest = 0f;
        // Runs one step past the end so the last line is closed too: "AB\nC" gives (0, 2) and (3,
        // 1), and a trailing newline adds an empty line.
        for (var i = 0; i <= value.Length; i++)
        {
            if (i < value.Length && value[i] != '\n')
                continue;
            var width = LineWidth(font, value.AsSpan(start, i - start), scale);
            _lines.Add((start, i - start, width));
            widest = MathF.Max(widest, width);
            start = i + 1;
        }
        var block = new Vector2(widest, _lines.Count * lineHeight);
        var origin = Text.Place(rect, block, text.Alignment);
        // Takes the alignment's remainder by 3 as the column: 0, 0.5 or 1 of the spare width goes
        // to the left of the line. A 120 wide line in a 200 wide block shifts by 0, 40 or 80.
        var column = ((int)text.Alignment % 3) * 0.5f;
        var color = RenderMath.ToRl(text.Color);
        var texture = font.Texture;
        float texW = texture.Width, texH = texture.Height;
        var padding = font.GlyphPadding;

        for (var l = 0; l < _lines.Count; l++)
        {
            var (lineStart, length, width) = _lines[l];
            var x = origin.X + (block.X - width) * column;
            // Y points up here, so lines step down from the block's top edge: three lines of size
            // 20 have their tops at 60, 40 and 20 above the origin.
            var top = origin.Y + block.Y - l * lineHeight;
            foreach (var rune in value.AsSpan(lineStart, length).EnumerateRunes())
            {
                var index = Raylib.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var src = font.Recs[index];
                // Blank characters get no quad but still advance x below, matching what LineWidth
                // measured.
                if (rune.Value != ' ' && rune.Value != '\t' && rune.Value != '\r')
                {
                    // The quad and its texture area grow by the same padding on each side, so the
                    // glyph keeps its size and place while its soft edges are not cut off.
                    var left = x + (glyph.OffsetX - padding) * scale;
                    var glyphTop = top - (glyph.OffsetY - padding) * scale;
                    var right = left + (src.Width + 2 * padding) * scale;
                    var bottom = glyphTop - (src.Height + 2 * padding) * scale;
                    var u0 = (src.X - padding) / texW;
                    var u1 = (src.X + src.Width + padding) / texW;
                    var v0 = (src.Y - padding) / texH;
                    var v1 = (src.Y + src.Height + padding) / texH;
                    RenderImmediate.Begin(texture.Id, 1);
                    Glyph(left, glyphTop, u0, v0);
                    Glyph(left, bottom, u0, v1);
                    Glyph(right, bottom, u1, v1);
                    Glyph(right, glyphTop, u1, v0);
                    RenderImmediate.End();
                }
                x += Advance(glyph, src) * scale;
            }
        }

        void Glyph(float gx, float gy, float u, float v) =>
            RenderImmediate.Vertex(Vector3.Transform(new Vector3(gx, gy, 0f), toWorld), new Vector2(u, v), color);
    }

    /// <summary>
    /// Must add up the same advances as DrawText's loop, or centred and right-aligned lines would
    /// be misplaced.
    /// </summary>
    private static float LineWidth(Font font, ReadOnlySpan<char> line, float scale)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var index = Raylib.GetGlyphIndex(font, rune.Value);
            width += Advance(font.Glyphs[index], font.Recs[index]) * scale;
        }
        return width;
    }

    /// <summary>
    /// Zero means the font gives no advance; without the glyph's width instead, such characters
    /// would pile up on one spot.
    /// </summary>
    private static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;
}
