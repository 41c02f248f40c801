using Avez.Engine;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// TrueType fonts by name, rasterised once at a large size and scaled down when drawn: content/fonts/NAME.ttf,
/// else the system's DejaVu folder. A font that cannot be found or read is a warning (once) and raylib's built-in
/// font stands in, so the text stays readable.
/// </summary>
internal sealed class RenderFonts : IDisposable
{
    /// <summary>Pixel height glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    private static readonly string[] s_systemFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/Library/Fonts",
        @"C:\Windows\Fonts",
    ];

    private readonly Dictionary<string, (Font Font, bool Owned)> _fonts = new(StringComparer.OrdinalIgnoreCase);

    public Font Get(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            name = Engine.UI.Text.DefaultFont;
        if (_fonts.TryGetValue(name, out var cached))
            return cached.Font;
        var path = Find(name);
        (Font, bool) entry;
        if (path is null)
        {
            Log.Warning($"Font '{name}' was not found in content/fonts or the system's fonts; using raylib's built-in font.");
            entry = (Raylib.GetFontDefault(), false);
        }
        else
        {
            // Latin-1: enough for names and scores in the languages the game ships.
            var codepoints = new int[224];
            for (var i = 0; i < codepoints.Length; i++)
                codepoints[i] = 32 + i;
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                Log.Warning($"Font file '{path}' could not be read; using raylib's built-in font.");
                entry = (Raylib.GetFontDefault(), false);
            }
            else
            {
                font.Texture = WithMipmaps(font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                entry = (font, true);
            }
        }
        _fonts[name] = entry;
        return entry.Item1;
    }

    /// <summary>
    /// The atlas again with its smaller levels, made on the CPU: the driver's own mipmap generation costs a tenth
    /// of a second the first time on a software renderer (it builds a pipeline for it), a CPU pass a few ms.
    /// </summary>
    private static Texture2D WithMipmaps(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (!Raylib.IsImageValid(image))
        {
            Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }
        Raylib.ImageMipmaps(ref image);
        var mipmapped = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmapped.Id == 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }
        Raylib.UnloadTexture(texture);
        return mipmapped;
    }

    private static string? Find(string name)
    {
        var file = Path.GetFileName(name);
        if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            file += ".ttf";
        if (RenderContent.Find(Path.Combine("fonts", file)) is { } own)
            return own;
        foreach (var folder in s_systemFolders)
        {
            var candidate = Path.Combine(folder, file);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var (font, owned) in _fonts.Values)
        {
            if (owned)
                Raylib.UnloadFont(font);
        }
        _fonts.Clear();
    }
}
