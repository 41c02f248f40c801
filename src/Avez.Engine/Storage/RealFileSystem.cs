/*
 * Performs file operations directly on disk through one shared instance that keeps no state.
 * Callers get a stream from CreateNew or OpenAppend, pass it back to Write and Flush, and must
 * dispose it themselves. Flush covers a file's contents; FlushFolder covers the folder's own
 * entries, such as a name changed by Replace.
 */
using System.Runtime.InteropServices;

namespace Avez.Engine.Storage;

/// <summary>The machine's own file system.</summary>
public sealed class RealFileSystem : IFileSystem
{
    public static RealFileSystem Instance { get; } = new();

    private RealFileSystem()
    {
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>
    /// Throws an IOException if the path already exists, so existing contents are not overwritten.
    /// </summary>
    public Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public Stream OpenAppend(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);

    public void Write(Stream file, ReadOnlySpan<byte> bytes) => file.Write(bytes);

    public void Flush(Stream file)
    {
        // A plain Flush on a FileStream only reaches the operating system's cache; flushToDisk
        // also pushes that to the disk.
        if (file is FileStream stream)
            stream.Flush(flushToDisk: true);
        else
            file.Flush();
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void FlushFolder(string path)
    {
        // .NET cannot open a folder as a stream; on Windows a rename is already durable once it returns.
        if (OperatingSystem.IsWindows())
            return;
        var fd = Native.open(path, 0);
        if (fd < 0)
            throw new IOException($"The folder {path} could not be opened to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            // The message reads the error code before the finally block runs, because close also
            // sets it.
            if (Native.fsync(fd) != 0)
                throw new IOException($"The folder {path} could not be flushed to disk (error {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    public void Delete(string path) => File.Delete(path);

    private static class Native
    {
#pragma warning disable SYSLIB1054, CA2101 // plain ints and an ASCII-safe UTF-8 path; no marshalling code needed
        /// <summary>
        /// SetLastError saves errno after the call, which GetLastPInvokeError then returns.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore SYSLIB1054, CA2101
    }
}
