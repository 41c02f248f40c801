/*
 * Turns JSON asset entries into Material, Texture2D, Sprite and Mesh objects. Register gives the
 * content registry one reader for each type, and a reader takes a context, the entry and the
 * asset's name and returns the finished asset, or null when the entry is refused. Each reader
 * first passes the entry to CheckKeys, so a misspelt key refuses the whole asset instead of being
 * ignored. Textures without a PNG are drawn pixel by pixel by Paint, which relies on Radius and
 * Arrow for its round and arrow shapes. The class holds only key tables and constants, so nothing
 * carries over from one read to the next.
 */
using System.Numerics;
using System.Text.Json;
using Avez.Engine.Rendering;

namespace Avez.Engine.Content;

/// <summary>
/// The engine's own asset kinds. In an asset file:
/// <list type="bullet">
/// <item><c>Material</c>: <c>shader</c>, <c>color</c>, <c>mainTexture</c>, <c>offset</c>, <c>scale</c>,
/// <c>renderQueue</c>, <c>blend</c> (Opaque, Alpha, Additive, Multiply), and the tables <c>floats</c>, <c>vectors</c>, <c>colors</c>, <c>textures</c> of named
/// shader properties.</item>
/// <item><c>Texture2D</c>: either <c>file</c> (a PNG inside the content folder) or a procedural picture:
/// <c>width</c>, <c>height</c>, <c>pattern</c> (<c>solid</c>, <c>checker</c>, <c>vertical</c> gradient,
/// <c>radial</c> disc, <c>ring</c>), <c>color</c>, <c>color2</c>, <c>cells</c>; plus <c>smooth</c> and
/// <c>repeat</c>.</item>
/// <item><c>Sprite</c>: <c>texture</c>, optional <c>rect</c> in pixels, <c>pivot</c> (0..1) and
/// <c>pixelsPerUnit</c>.</item>
/// <item><c>Mesh</c>: <c>vertices</c>, <c>triangles</c>, optional <c>normals</c>, <c>uv</c>, <c>colors</c>. The
/// primitives (<c>Cube</c>, <c>Sphere</c>, ...) need no entry.</item>
/// </list>
/// </summary>
internal static class BuiltInAssets
{
    /// <summary>
    /// Ties each asset type to its reader. A reader not listed here is never reached, since they
    /// are all private.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        registry.RegisterAssetKind(typeof(Material), ReadMaterial);
        registry.RegisterAssetKind(typeof(Texture2D), ReadTexture);
        registry.RegisterAssetKind(typeof(Sprite), ReadSprite);
        registry.RegisterAssetKind(typeof(Mesh), ReadMesh);
    }

    /// <summary>
    /// The complete set of keys a material may have; a property newly read in ReadMaterial must be
    /// added here too, or CheckKeys refuses the entry before it is read. "$type" and "name" must
    /// stay the first two, because CheckKeys leaves the first two out of the list it shows in its
    /// message.
    /// </summary>
    private static readonly string[] s_materialKeys =
        ["$type", "name", "shader", "blend", "color", "mainTexture", "offset", "scale", "renderQueue", "floats", "vectors", "colors", "textures"];

    /// <summary>
    /// Only an unknown key makes this return null. An optional value that cannot be read is just
    /// not applied, and the material is still returned without it.
    /// </summary>
    private static object? ReadMaterial(ContentReadContext context, JsonElement entry, string name)
    {
        if (!CheckKeys(context, entry, s_materialKeys))
            return null;
        // The result is ignored on purpose: a missing or empty shader name falls back to "Lit"
        // below.
        context.TryReadProperty<string>(entry, "shader", out var shader);
        var material = new Material(name, string.IsNullOrEmpty(shader) ? "Lit" : shader);
        // The value-typed properties are applied only when their key is present, so an absent one
        // keeps what the Material constructor set. Reference-typed ones such as mainTexture use a
        // null check for the same purpose.
        if (entry.TryGetProperty("color", out _) && context.TryReadProperty<Color>(entry, "color", out var color))
            material.Color = color;
        if (context.TryReadProperty<Texture2D>(entry, "mainTexture", out var texture) && texture is not null)
            material.MainTexture = texture;
        if (entry.TryGetProperty("offset", out _) && context.TryReadProperty<Vector2>(entry, "offset", out var offset))
            material.MainTextureOffset = offset;
        if (entry.TryGetProperty("scale", out _) && context.TryReadProperty<Vector2>(entry, "scale", out var scale))
            material.MainTextureScale = scale;
        if (entry.TryGetProperty("renderQueue", out _) && context.TryReadProperty<int>(entry, "renderQueue", out var queue))
            material.RenderQueue = queue;
        // The shader's own blending unless the material asks for another.
        if (entry.TryGetProperty("blend", out _) && context.TryReadProperty<BlendMode>(entry, "blend", out var blend))
            material.Blend = blend;
        if (context.TryReadProperty<Dictionary<string, float>>(entry, "floats", out var floats) && floats is not null)
            foreach (var (key, value) in floats)
                material.SetFloat(key, value);
        if (context.TryReadProperty<Dictionary<string, Vector4>>(entry, "vectors", out var vectors) && vectors is not null)
            foreach (var (key, value) in vectors)
                material.SetVector(key, value);
        if (context.TryReadProperty<Dictionary<string, Color>>(entry, "colors", out var colors) && colors is not null)
            foreach (var (key, value) in colors)
                material.SetColor(key, value);
        if (context.TryReadProperty<Dictionary<string, Texture2D>>(entry, "textures", out var textures) && textures is not null)
            foreach (var (key, value) in textures)
                material.SetTexture(key, value);
        return material;
    }

    private static readonly string[] s_textureKeys =
        ["$type", "name", "file", "width", "height", "pattern", "color", "color2", "cells", "smooth", "repeat"];

    /// <summary>
    /// Largest side of a painted texture, in pixels. It bounds both the memory and the per-pixel
    /// loop in Paint, at 2048 x 2048 = 4,194,304 pixels.
    /// </summary>
    private const int MaxProceduralSize = 2048;

    /// <summary>
    /// The presence of "file" decides the route: with it the picture comes from a PNG and the size,
    /// pattern, colour and cell keys are accepted but not read; without it "width" and "height" are
    /// required. "smooth" and "repeat" apply to both routes.
    /// </summary>
    private static object? ReadTexture(ContentReadContext context, JsonElement entry, string name)
    {
        if (!CheckKeys(context, entry, s_textureKeys))
            return null;
        Texture2D? texture;
        if (entry.TryGetProperty("file", out _))
        {
            if (!context.TryReadProperty<string>(entry, "file", out var file) || string.IsNullOrEmpty(file))
            {
                context.Error("'file' must name a PNG inside the content folder", "file");
                return null;
            }
            var path = context.At("file").ResolveContentFile(file);
            if (path is null)
                return null;
            // Failures to be expected of a file on disk, such as a missing, locked or malformed
            // one, become a content error on this entry. Other exceptions pass through to the
            // caller.
            try
            {
                texture = Texture2D.FromPngFile(name, path);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                context.Error($"'{file}' could not be read as a PNG: {ex.Message}", "file");
                return null;
            }
        }
        else
        {
            int width = 0, height = 0;
            if (!context.TryReadProperty(entry, "width", out width, required: true) ||
                !context.TryReadProperty(entry, "height", out height, required: true))
                return null;
            // Checked before the texture is created, and also needed by the clamp of the cell
            // count below: Math.Clamp throws when its upper bound is under 1.
            if (width is <= 0 or > MaxProceduralSize || height is <= 0 or > MaxProceduralSize)
            {
                context.Error($"a procedural texture is 1 to {MaxProceduralSize} pixels on a side, not {width}x{height}");
                return null;
            }
            context.TryReadProperty<string>(entry, "pattern", out var pattern);
            var color = Color.White;
            var color2 = Color.Black;
            if (entry.TryGetProperty("color", out _))
                context.TryReadProperty(entry, "color", out color);
            if (entry.TryGetProperty("color2", out _))
                context.TryReadProperty(entry, "color2", out color2);
            var cells = 8;
            if (entry.TryGetProperty("cells", out _))
                context.TryReadProperty(entry, "cells", out cells);
            // More cells than pixels could not be told apart, so the longer side is the limit; 0
            // or a negative count becomes 1. With both sides at most 2048, x * cells in Paint
            // stays below 2048 * 2048 and cannot overflow an int.
            cells = Math.Clamp(cells, 1, Math.Max(width, height));
            texture = new Texture2D(name, width, height);
            // A missing pattern paints a plain fill of the first colour. Paint refuses an unknown
            // name before it touches a pixel, and the new texture is then dropped.
            if (!Paint(texture, pattern ?? "solid", color, color2, cells))
            {
                context.Error($"'{pattern}' is not a texture pattern (solid, checker, vertical, radial, ring, arrow)", "pattern");
                return null;
            }
            texture.Apply();
        }
        if (entry.TryGetProperty("smooth", out _) && context.TryReadProperty<bool>(entry, "smooth", out var smooth))
            texture.Smooth = smooth;
        if (entry.TryGetProperty("repeat", out _) && context.TryReadProperty<bool>(entry, "repeat", out var repeat))
            texture.Repeat = repeat;
        return texture;
    }

    /// <summary>Paints a procedural pattern; false for a pattern name it does not know.</summary>
    internal static bool Paint(Texture2D texture, string pattern, Color a, Color b, int cells)
    {
        int w = texture.Width, h = texture.Height;
        // Chooses the colour function once, so the name is not matched again for each pixel.
        // Checker numbers the cells by integer division and takes the parity of column plus row:
        // with w = h = 8 and 2 cells, (3, 0) gives 0 + 0 and colour a, (4, 0) gives 1 + 0 and b,
        // (4, 4) gives 1 + 1 and a again. Vertical runs from b in row 0 to a in the last row; a
        // single row takes a, which avoids dividing 0 by 0. Radial has a in the middle and b at
        // the rim.
        Func<int, int, Color>? pick = pattern switch
        {
            "solid" => (_, _) => a,
            "checker" => (x, y) => (((x * cells / w) + (y * cells / h)) & 1) == 0 ? a : b,
            "vertical" => (_, y) => Color.Lerp(b, a, h == 1 ? 1f : y / (float)(h - 1)),
            "radial" => (x, y) => Color.Lerp(a, b, Radius(x, y, w, h)),
            "arrow" => (x, y) => Arrow(x, y, w, h) ? a : b,
            "ring" => (x, y) =>
            {
                // The band covers the outer quarter of the radius. The corners beyond the circle
                // also get b, which works because Radius can return slightly more than 1.
                var r = Radius(x, y, w, h);
                return r is > 0.75f and <= 1f ? a : b;
            },
            _ => null,
        };
        if (pick is null)
            return false;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                texture.SetPixel(x, y, pick(x, y));
        return true;
    }

    // An arrow head pointing to the last row (the top of the picture), with a notch cut into its base.
    private static bool Arrow(int x, int y, int w, int h)
    {
        // Both coordinates are fractions of the picture taken at pixel centres, with u = 0 on the
        // middle column, so the shape scales with the texture and is symmetrical.
        var u = (x + 0.5f) / w - 0.5f;
        var v = 1f - (y + 0.5f) / h;   // 0 at the top row, 1 at the first
        const float tip = 0.08f, tail = 0.88f, halfWidth = 0.42f;
        if (v < tip || v > tail)
            return false;
        // Depth of the notch at this column: 0.22 in the middle, shrinking evenly to 0 at |u| =
        // 0.2. The middle column therefore ends at v = 0.88 - 0.22 = 0.66, while the outer corners
        // reach down to 0.88.
        var notch = 0.22f * MathF.Max(0f, 1f - MathF.Abs(u) / 0.2f);
        // The allowed half width grows evenly from 0 at the tip to 0.42 at the tail; halfway, at v
        // = 0.48, it is 0.21.
        return MathF.Abs(u) <= halfWidth * (v - tip) / (tail - tip) && v <= tail - notch;
    }

    // Distance of a pixel centre from the middle, 1 at the edge of the inscribed circle.
    private static float Radius(int x, int y, int w, int h)
    {
        // Each axis is scaled to -1..1 on its own, so in a picture that is not square the circle
        // becomes an ellipse touching all four sides.
        var dx = (x + 0.5f) / w * 2f - 1f;
        var dy = (y + 0.5f) / h * 2f - 1f;
        // The cap sits just above 1 so that "outside the circle" can still be told from "on the
        // edge". In a 4x4 picture, pixel (3, 3) has dx = dy = 0.75 and a distance of about 1.06,
        // returned as 1.0001, which the ring pattern's upper limit of 1 leaves out.
        return MathF.Min(1.0001f, MathF.Sqrt(dx * dx + dy * dy));
    }

    private static readonly string[] s_spriteKeys = ["$type", "name", "texture", "rect", "pivot", "pixelsPerUnit"];

    private static object? ReadSprite(ContentReadContext context, JsonElement entry, string name)
    {
        if (!CheckKeys(context, entry, s_spriteKeys))
            return null;
        if (!context.TryReadProperty<Texture2D>(entry, "texture", out var texture, required: true) || texture is null)
            return null;
        // Without a "rect" the sprite covers the whole texture.
        var rect = new Rect(0, 0, texture.Width, texture.Height);
        if (entry.TryGetProperty("rect", out _) && context.TryReadProperty<Rect>(entry, "rect", out var r))
        {
            // The rectangle must have an area and lie fully inside the texture, though it may
            // touch the edge: on a 64 pixel wide texture, X = 48 with Width = 16 passes and Width
            // = 17 is refused.
            if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.X + r.Width > texture.Width || r.Y + r.Height > texture.Height)
            {
                context.Error($"the rectangle lies outside the {texture.Width}x{texture.Height} texture '{texture.Name}'", "rect");
                return null;
            }
            rect = r;
        }
        var pivot = new Vector2(0.5f, 0.5f);
        if (entry.TryGetProperty("pivot", out _))
            context.TryReadProperty(entry, "pivot", out pivot);
        var ppu = 100f;
        if (entry.TryGetProperty("pixelsPerUnit", out _) && context.TryReadProperty(entry, "pixelsPerUnit", out ppu) && ppu <= 0)
        {
            context.Error("'pixelsPerUnit' must be above zero", "pixelsPerUnit");
            return null;
        }
        return new Sprite(name, texture, rect, pivot, ppu);
    }

    private static readonly string[] s_meshKeys = ["$type", "name", "vertices", "triangles", "normals", "uv", "colors"];

    /// <summary>
    /// Checks the indices before the mesh is created and each optional array before it is assigned,
    /// so a mesh that is returned has no index out of range and no per-vertex array of the wrong
    /// length.
    /// </summary>
    private static object? ReadMesh(ContentReadContext context, JsonElement entry, string name)
    {
        if (!CheckKeys(context, entry, s_meshKeys))
            return null;
        if (!context.TryReadProperty<Vector3[]>(entry, "vertices", out var vertices, required: true) || vertices is null ||
            !context.TryReadProperty<int[]>(entry, "triangles", out var triangles, required: true) || triangles is null)
            return null;
        // Every three indices form one triangle. An empty list passes and gives a mesh without
        // triangles.
        if (triangles.Length % 3 != 0)
        {
            context.Error($"'triangles' holds {triangles.Length} indices, not a multiple of three", "triangles");
            return null;
        }
        for (var i = 0; i < triangles.Length; i++)
        {
            // The unsigned comparison catches both ends at once: -1 turns into 4294967295, which
            // is above any array length. Reading stops at the first bad index, and the error names
            // its position.
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                context.Error($"index {triangles[i]} is outside the {vertices.Length} vertices", $"triangles[{i}]");
                return null;
            }
        }
        var mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles };
        if (context.TryReadProperty<Vector3[]>(entry, "normals", out var normals) && normals is not null)
        {
            if (normals.Length != vertices.Length)
            {
                context.Error("'normals' must have one entry for each vertex", "normals");
                return null;
            }
            mesh.Normals = normals;
        }
        if (context.TryReadProperty<Vector2[]>(entry, "uv", out var uv) && uv is not null)
        {
            if (uv.Length != vertices.Length)
            {
                context.Error("'uv' must have one entry for each vertex", "uv");
                return null;
            }
            mesh.UV = uv;
        }
        if (context.TryReadProperty<Color[]>(entry, "colors", out var colors) && colors is not null)
        {
            if (colors.Length != vertices.Length)
            {
                context.Error("'colors' must have one entry for each vertex", "colors");
                return null;
            }
            mesh.Colors = colors;
        }
        // Called last, once every array is in place.
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Reports every unknown key before returning false, so an author sees all the misspellings in
    /// one go. Names are compared exactly, so "Color" does not pass for "color". The entry must be
    /// a JSON object, as EnumerateObject throws on any other kind.
    /// </summary>
    private static bool CheckKeys(ContentReadContext context, JsonElement entry, string[] known)
    {
        var ok = true;
        foreach (var property in entry.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                // Skip(2) drops "$type" and "name" from the hint, leaving the keys particular to
                // this kind of asset.
                context.Error($"'{property.Name}' is not a key of this asset kind (known: {string.Join(", ", known.Skip(2))})", property.Name);
                ok = false;
            }
        }
        return ok;
    }
}
