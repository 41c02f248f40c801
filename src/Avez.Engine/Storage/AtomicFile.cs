using System.Text;

namespace Avez.Engine.Storage;

/// <summary>
/// Writes whole files so that a crash, a full disk or a failed rename leaves either the old file or the new one,
/// never half of one: the bytes go to a temporary file in the same folder, are flushed to disk, and the temporary
/// file is then renamed over the old one.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>; throws on failure, leaving the old file whole.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(RealFileSystem.Instance, path, bytes);

    /// <inheritdoc cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>
    public static void WriteAllBytes(IFileSystem files, string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            files.CreateDirectory(folder);
        var temp = $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = files.CreateNew(temp))
            {
                files.Write(stream, bytes);
                files.Flush(stream);
            }
            files.Replace(temp, full);
        }
        catch
        {
            TryDelete(files, temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllText(RealFileSystem.Instance, path, text);

    public static void WriteAllText(IFileSystem files, string path, string text) => WriteAllBytes(files, path, s_utf8.GetBytes(text));

    private static void TryDelete(IFileSystem files, string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
