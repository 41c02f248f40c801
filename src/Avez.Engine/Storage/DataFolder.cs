namespace Avez.Engine.Storage;

/// <summary>
/// The persistent data folder of the current loop: saves, preferences, analytics and logs live here. By default the
/// user's local application data folder under "VovovAvez"; a host sets another one (the desktop's --data-dir, or a
/// test's temporary folder) before anything is stored.
/// </summary>
public sealed class DataFolder
{
    private string? _path;

    public static string DefaultPath
    {
        get
        {
            // DoNotVerify: on a fresh account ~/.local/share does not exist yet, and is still the place.
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(local))
                local = System.IO.Path.GetTempPath();
            return System.IO.Path.Combine(local, "VovovAvez");
        }
    }

    /// <summary>The folder of the current loop.</summary>
    public static string Current => EngineLoop.Current.GetOrAddService<DataFolder>().Path;

    /// <summary>The file system the current loop stores through.</summary>
    public static IFileSystem CurrentFiles => EngineLoop.Current.GetOrAddService<DataFolder>().Files;

    /// <summary>What files in this folder are written through; the real disk unless a test hands in another.</summary>
    public IFileSystem Files { get; set; } = RealFileSystem.Instance;

    /// <summary>The full path of the folder (not created until something is written).</summary>
    public string Path
    {
        get => _path ??= DefaultPath;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _path = System.IO.Path.GetFullPath(value);
        }
    }

    /// <summary>
    /// Sets the current loop's data folder, and deletes what writes killed half-way in an earlier run left there
    /// (their temporary files would otherwise stay for ever).
    /// </summary>
    public static void Use(string path)
    {
        var folder = EngineLoop.Current.GetOrAddService<DataFolder>();
        folder.Path = path;
        AtomicFile.CleanTemporaryFiles(folder.Path);
    }
}
