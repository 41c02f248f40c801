namespace Avez.Engine.Storage;

/// <summary>The machine's own file system.</summary>
public sealed class RealFileSystem : IFileSystem
{
    public static RealFileSystem Instance { get; } = new();

    private RealFileSystem()
    {
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public void Write(Stream file, ReadOnlySpan<byte> bytes) => file.Write(bytes);

    public void Flush(Stream file)
    {
        if (file is FileStream stream)
            stream.Flush(flushToDisk: true);
        else
            file.Flush();
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
