using Avez.Engine.Storage;

namespace Avez.Engine.Tests.Storage;

/// <summary>The real disk, except that one chosen operation throws the way a full or failing disk does.</summary>
public sealed class FaultyFileSystem : IFileSystem
{
    public enum Operation
    {
        CreateNew,
        OpenAppend,
        Write,
        Flush,
        Replace,
        FlushFolder,
        Delete,
        /// <summary>Nothing fails: the file system only records what is done.</summary>
        None,
    }

    private readonly Operation _failing;
    private readonly string _message;

    public FaultyFileSystem(Operation failing, string message = "the disk is full")
    {
        _failing = failing;
        _message = message;
    }

    private IFileSystem Disk => RealFileSystem.Instance;

    /// <summary>The operations asked for, in order, the failing one included.</summary>
    public List<Operation> Done { get; } = new();

    public void CreateDirectory(string path) => Disk.CreateDirectory(path);

    public Stream CreateNew(string path)
    {
        FailIf(Operation.CreateNew);
        return Disk.CreateNew(path);
    }

    public Stream OpenAppend(string path)
    {
        FailIf(Operation.OpenAppend);
        return Disk.OpenAppend(path);
    }

    public void Write(Stream file, ReadOnlySpan<byte> bytes)
    {
        // Half the bytes land before the disk fills, as they would.
        Disk.Write(file, _failing == Operation.Write ? bytes[..(bytes.Length / 2)] : bytes);
        FailIf(Operation.Write);
    }

    public void Flush(Stream file)
    {
        FailIf(Operation.Flush);
        Disk.Flush(file);
    }

    public void Replace(string source, string destination)
    {
        FailIf(Operation.Replace);
        Disk.Replace(source, destination);
    }

    public void FlushFolder(string path)
    {
        FailIf(Operation.FlushFolder);
        Disk.FlushFolder(path);
    }

    public void Delete(string path)
    {
        FailIf(Operation.Delete);
        Disk.Delete(path);
    }

    private void FailIf(Operation operation)
    {
        Done.Add(operation);
        if (operation == _failing)
            throw new IOException(_message);
    }
}
