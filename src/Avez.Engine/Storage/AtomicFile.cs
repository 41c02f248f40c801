using System.Text;

namespace Avez.Engine.Storage;

/// <summary>
/// Writes whole files so that a crash, a full disk or a failed rename leaves either the old file or the new one,
/// never half of one: the bytes go to a temporary file in the same folder, are flushed to disk, and the temporary
/// file is then renamed over the old one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>; throws on failure, leaving the old file whole.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (s_replaceForTest is { } replace)
                replace(temp, full);
            else
                File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    // The rename, replaceable by a test on its own thread to show what a failed rename leaves behind.
    [ThreadStatic]
    private static Action<string, string>? s_replaceForTest;

    internal static Action<string, string>? ReplaceForTest
    {
        get => s_replaceForTest;
        set => s_replaceForTest = value;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
