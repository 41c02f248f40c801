using System.Runtime.InteropServices;
using System.Text;

namespace Avez.Engine.Content;

/// <summary>
/// The one way content files are read from disk. A file is read only when, with every link followed, it stays
/// inside the content folder, is a regular file (a pipe would block the reader for good, a device such as
/// /dev/zero never ends) and is no larger than its kind may be. A refused file is an <see cref="IOException"/>
/// whose message names the file and says why.
/// </summary>
public static class ContentFiles
{
    private const long MiB = 1024 * 1024;

    /// <summary>Scenes, templates, asset lists: the largest shipped one is a few hundred kB.</summary>
    public const long JsonLimit = 8 * MiB;

    /// <summary>Images and other binary files named by content.</summary>
    public const long TextureLimit = 64 * MiB;

    public const long ResxLimit = 8 * MiB;

    public const long ShaderLimit = 1 * MiB;

    // Links followed while resolving one path; more means a loop.
    private const int MaxLinks = 40;

    /// <summary>
    /// The real path of <paramref name="path"/> (absolute, or relative to <paramref name="root"/>) when it may be
    /// read as a content file, else null and <paramref name="problem"/> says why.
    /// </summary>
    public static string? Check(string root, string path, long limit, out string problem)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        var shown = Shown(root, path);
        var realRoot = RealPath(Path.GetFullPath(root));
        var real = RealPath(Path.GetFullPath(Path.Combine(root, path)));
        if (realRoot is null || real is null)
        {
            problem = $"'{shown}' could not be resolved (its links go round in a loop)";
            return null;
        }
        var prefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (!real.StartsWith(prefix, StringComparison.Ordinal))
        {
            problem = $"'{shown}' leads outside the content folder (to {real}); content files and their links must stay inside it";
            return null;
        }
        return CheckFile(real, shown, limit, out problem) ? real : null;
    }

    /// <summary>Whether <paramref name="path"/> is a regular file no larger than <paramref name="limit"/> bytes; else why not.</summary>
    public static bool CheckFile(string path, long limit, out string problem) => CheckFile(path, path, limit, out problem);

    /// <summary>The text of a content file (see <see cref="Check"/>).</summary>
    /// <exception cref="IOException">The file is refused or cannot be read; the message says which and why.</exception>
    public static string ReadText(string root, string path, long limit) => Encoding.UTF8.GetString(ReadBytes(root, path, limit));

    /// <summary>The bytes of a content file (see <see cref="Check"/>).</summary>
    /// <exception cref="IOException">The file is refused or cannot be read; the message says which and why.</exception>
    public static byte[] ReadBytes(string root, string path, long limit)
    {
        var real = Check(root, path, limit, out var problem) ?? throw new IOException(problem);
        return ReadCapped(real, Shown(root, path), limit);
    }

    /// <summary>The bytes of a file checked with <see cref="CheckFile(string, long, out string)"/>.</summary>
    /// <exception cref="IOException">The file is refused or cannot be read.</exception>
    public static byte[] ReadFile(string path, long limit)
    {
        if (!CheckFile(path, limit, out var problem))
            throw new IOException(problem);
        return ReadCapped(path, path, limit);
    }

    private static bool CheckFile(string real, string shown, long limit, out string problem)
    {
        problem = "";
        if (Directory.Exists(real))
        {
            problem = $"'{shown}' is a folder, not a file";
            return false;
        }
        if (!File.Exists(real))
        {
            problem = $"there is no file '{shown}'";
            return false;
        }
        long size;
        if (OperatingSystem.IsLinux() && Stat(real, out var mode, out var statSize))
        {
            if ((mode & TypeMask) != RegularFile)
            {
                problem = $"'{shown}' is a {KindOf(mode)}, not a regular file";
                return false;
            }
            size = statSize;
        }
        else
        {
            size = new FileInfo(real).Length;
        }
        if (size > limit)
        {
            problem = $"'{shown}' is {Megabytes(size)}, larger than the {Megabytes(limit)} such a file may be";
            return false;
        }
        return true;
    }

    private static byte[] ReadCapped(string real, string shown, long limit)
    {
        // The size was checked, but a file may grow between the check and the read: never read past the limit.
        using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
                throw new IOException($"'{shown}' is larger than the {Megabytes(limit)} such a file may be");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string Shown(string root, string path)
    {
        if (!Path.IsPathRooted(path))
            return path.Replace('\\', '/');
        var relative = Path.GetRelativePath(Path.GetFullPath(root), Path.GetFullPath(path));
        return relative.StartsWith("..", StringComparison.Ordinal) ? path : relative.Replace('\\', '/');
    }

    private static string Megabytes(long bytes) =>
        bytes >= MiB ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (double)MiB:0.#} MB") : $"{bytes} bytes";

    /// <summary>The path with every link resolved (as the system would follow it), or null for a loop of links.</summary>
    internal static string? RealPath(string fullPath)
    {
        var rootPart = Path.GetPathRoot(fullPath) ?? "/";
        var pending = new List<string>(Split(fullPath[rootPart.Length..]));
        var current = rootPart;
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending[0];
            pending.RemoveAt(0);
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                target = null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            if (Path.IsPathRooted(target))
                current = Path.GetPathRoot(target) ?? rootPart;
            pending.InsertRange(0, Split(Path.IsPathRooted(target) ? target[current.Length..] : target));
        }
        return current;
    }

    private static string[] Split(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    // ---- the file's type, from statx (its layout is the same on every Linux architecture) ------------------

    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    private static string KindOf(int mode) => (mode & TypeMask) switch
    {
        0x1000 => "pipe (FIFO)",
        0x2000 => "character device",
        0x6000 => "block device",
        0xC000 => "socket",
        0x4000 => "folder",
        _ => "special file",
    };

    private static bool Stat(string path, out int mode, out long size)
    {
        mode = 0;
        size = 0;
        var buffer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, 0, StatxType | StatxSize, buffer) != 0)
                return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToUInt16(buffer, 28);
        size = BitConverter.ToInt64(buffer, 40);
        return true;
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] buffer);
}
