/*
 * Uploads engine textures to the GPU on first use and returns the same handle afterwards. Get
 * finds a texture by reference, loads it on a miss, and sends its pixels again when a texture
 * without a source path has a new version. A null texture or an unreadable file gives raylib's
 * default white texture, which belongs to raylib, so Dispose leaves it alone. Loading, updating
 * and disposing all need raylib's GL context to be open.
 */
using Avez.Engine;
using Raylib_cs;
using EngineTexture = Avez.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Avez.Desktop;

/// <summary>
/// Engine textures on the GPU. Row 0 is the bottom row everywhere in the engine (v = 0 samples it), so PNGs,
/// which start at the top, are flipped once when loaded.
/// </summary>
internal sealed unsafe class RenderTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents get separate entries. Version
    /// is the texture's version at the upload the entry stands for.
    /// </summary>
    private readonly Dictionary<EngineTexture, (RlTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Describes the texture rlgl already holds, so nothing is loaded here and the result must not
    /// be unloaded.
    /// </summary>
    public static RlTexture White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private RlTexture _black;

    /// <summary>One clear black texel: the default of textures that add something (an emission map adds no glow).</summary>
    public RlTexture Black
    {
        get
        {
            // Id 0 means not made yet; the texel is created on first use because the upload needs
            // the GL context.
            if (_black.Id == 0)
            {
                var image = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(0, 0, 0, 0));
                _black = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return _black;
        }
    }

    public RlTexture Get(EngineTexture? texture)
    {
        if (texture is null)
            return White;
        if (_textures.TryGetValue(texture, out var entry))
        {
            // Textures with a source path keep their first upload whatever their version. The
            // update writes over the existing GPU texture at its stored size, so the pixel count
            // must still match it.
            if (entry.Version != texture.Version && texture.SourcePath is null && entry.Texture.Id != White.Id)
            {
                var pixels = ToBytes(texture);
                fixed (byte* p = pixels)
                    Raylib.UpdateTexture(entry.Texture, p);
                _textures[texture] = (entry.Texture, texture.Version);
            }
            return entry.Texture;
        }
        var loaded = Load(texture);
        // A failed load is stored as White too, so the file is tried and the error logged once,
        // not at each draw.
        _textures[texture] = (loaded, texture.Version);
        return loaded;
    }

    private static RlTexture Load(EngineTexture texture)
    {
        Image image;
        if (texture.SourcePath is { } path)
        {
            image = Raylib.LoadImage(path);
            if (image.Data == null)
            {
                Log.Error($"Texture '{texture.Name}' could not be read from '{path}'.");
                return White;
            }
            Raylib.ImageFlipVertical(ref image);
        }
        else
        {
            // The generated image supplies the native RGBA buffer that the copy fills. Pixels
            // already start at the bottom row, so this branch does not flip.
            image = Raylib.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(0, 0, 0, 0));
            var pixels = ToBytes(texture);
            fixed (byte* p = pixels)
                Buffer.MemoryCopy(p, image.Data, pixels.Length, pixels.Length);
        }
        var result = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(result, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(result, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return result;
    }

    private static byte[] ToBytes(EngineTexture texture)
    {
        var src = texture.Pixels;
        // Four bytes per texel in R, G, B, A order: texel 2 fills bytes 8 to 11.
        var bytes = new byte[src.Length * 4];
        for (var i = 0; i < src.Length; i++)
        {
            var c = RenderMath.ToRl(src[i]);
            bytes[i * 4] = c.R;
            bytes[i * 4 + 1] = c.G;
            bytes[i * 4 + 2] = c.B;
            bytes[i * 4 + 3] = c.A;
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
        {
            if (texture.Id != White.Id)
                Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
        if (_black.Id != 0)
            Raylib.UnloadTexture(_black);
        // Back to Id 0, so a second Dispose does not unload the texel again.
        _black = default;
    }
}
