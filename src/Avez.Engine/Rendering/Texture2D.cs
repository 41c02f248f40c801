using System.Buffers.Binary;

namespace Avez.Engine.Rendering;

/// <summary>
/// A texture asset: either a PNG file inside the content folder (the back end decodes it) or pixels made by code
/// (procedural textures, row 0 at the bottom). Shared between materials and sprites.
/// </summary>
public sealed class Texture2D
{
    private Color[]? _pixels;

    public Texture2D(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    private Texture2D(string name, string sourcePath, int width, int height)
    {
        Name = name;
        SourcePath = sourcePath;
        Width = width;
        Height = height;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG this texture is read from, or null for a texture made by code.</summary>
    public string? SourcePath { get; }

    /// <summary>Smooth (bilinear) or blocky (point) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat outside 0..1 instead of clamping to the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped whenever the pixels change, so back ends know to upload them again.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels of a texture made by code (row-major, row 0 at the bottom); empty for a PNG texture.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        var pixels = _pixels ?? throw new InvalidOperationException($"Texture '{Name}' is read from a file; its pixels live in the renderer.");
        return pixels[Index(x, y)];
    }

    public void SetPixel(int x, int y, Color color)
    {
        var pixels = _pixels ?? throw new InvalidOperationException($"Texture '{Name}' is read from a file and cannot be painted.");
        pixels[Index(x, y)] = color;
    }

    /// <summary>Call after painting with <see cref="SetPixel"/> so the new pixels are uploaded.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture '{Name}'.");
        }
        return y * Width + x;
    }

    /// <summary>A texture read from a PNG file; only the header is read here, to learn the size.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG.</exception>
    /// <exception cref="IOException">The file is not a regular file (a pipe would block the read) or is too large.</exception>
    public static Texture2D FromPngFile(string name, string path)
    {
        if (!Content.ContentFiles.CheckFile(path, Content.ContentFiles.TextureLimit, out var problem))
            throw new IOException(problem);
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(path))
        {
            stream.ReadExactly(header);
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException($"'{path}' is not a PNG file.");
        }
        int width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new InvalidDataException($"'{path}' has an unusable size {width}x{height}.");
        }
        return new Texture2D(name, Path.GetFullPath(path), width, height);
    }

    public override string ToString() => $"Texture2D {Name} ({Width}x{Height})";
}
