namespace Avez.Engine.Storage;

/// <summary>
/// The few file operations the storage layer writes through. The data folder hands one to everything it stores, so a
/// test can give it a file system that fails at a chosen step and see what a full disk or a failed rename leaves.
/// </summary>
public interface IFileSystem
{
    void CreateDirectory(string path);

    /// <summary>Creates a new file for writing; fails if it exists.</summary>
    Stream CreateNew(string path);

    /// <summary>Opens a file for appending, creating it when missing.</summary>
    Stream OpenAppend(string path);

    void Write(Stream file, ReadOnlySpan<byte> bytes);

    /// <summary>Pushes what was written through to the disk.</summary>
    void Flush(Stream file);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>, replacing it.</summary>
    void Replace(string source, string destination);

    /// <summary>Pushes the folder's entries (a rename in it) through to the disk, so a power cut cannot undo them.</summary>
    void FlushFolder(string path);

    void Delete(string path);
}
