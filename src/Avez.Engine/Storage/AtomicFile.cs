using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Avez.Engine.Storage;

/// <summary>
/// Writes whole files so that a crash, a full disk or a failed rename leaves either the old file or the new one,
/// never half of one: the bytes go to a temporary file in the same folder, are flushed to disk, the temporary
/// file is renamed over the old one, and the folder is flushed so that the rename itself survives a power cut.
/// A process killed between writing and renaming leaves its temporary file behind; <see cref="CleanTemporaryFiles"/>
/// removes those at the next start.
/// </summary>
public static partial class AtomicFile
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
        var temp = string.Create(CultureInfo.InvariantCulture, $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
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
        if (!string.IsNullOrEmpty(folder))
            files.FlushFolder(folder);
    }

    public static void WriteAllText(string path, string text) => WriteAllText(RealFileSystem.Instance, path, text);

    public static void WriteAllText(IFileSystem files, string path, string text) => WriteAllBytes(files, path, s_utf8.GetBytes(text));

    /// <summary>
    /// Deletes the temporary files of writes that never finished in <paramref name="folder"/>: those named the way
    /// this class names them, by a process that is no longer running. Returns how many were deleted; never throws.
    /// </summary>
    public static int CleanTemporaryFiles(string folder)
    {
        var deleted = 0;
        try
        {
            if (!Directory.Exists(folder))
                return 0;
            foreach (var path in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                var match = TemporaryName().Match(Path.GetFileName(path));
                if (!match.Success || !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || IsRunning(pid))
                    continue;
                if (TryDelete(RealFileSystem.Instance, path))
                    deleted++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; the game does not need them gone.
        }
        return deleted;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^.+\.([0-9]{1,10})\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    private static bool TryDelete(IFileSystem files, string path)
    {
        try
        {
            files.Delete(path);
            return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }
}
