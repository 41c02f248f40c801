using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Avez.Desktop.Replay;

/// <summary>
/// What a run was started with, as far as it decides what happens: the game's build and content, the seed, the
/// start scene, the options that change the run, the settings the input is read with (key bindings, sensitivity,
/// inverted look) and the save and preferences files the run began from. A replay starts from all of it.
/// </summary>
internal sealed partial record RecordingHeader(
    string GameVersion,
    string ContentFingerprint,
    int Seed,
    string Scene,
    bool FixedStep,
    bool Development,
    string? Waypoint,
    string SettingsJson,
    IReadOnlyList<StartingFile> StartingFiles)
{
    /// <summary>This build's full version ("0.1.0+commit"), which a recording must match.</summary>
    public static string ThisGameVersion =>
        typeof(RecordingHeader).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public void Write(BinaryWriter w)
    {
        w.Write(GameVersion);
        w.Write(ContentFingerprint);
        w.Write(Seed);
        w.Write(Scene);
        w.Write(FixedStep);
        w.Write(Development);
        w.Write(Waypoint ?? "");
        w.Write(SettingsJson);
        w.Write(StartingFiles.Count);
        foreach (var file in StartingFiles)
        {
            w.Write(file.Name);
            w.Write(file.Bytes.Length);
            w.Write(file.Bytes);
        }
    }

    /// <summary>Reads a header block; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static RecordingHeader Read(BinaryReader r)
    {
        var version = r.ReadString();
        var content = r.ReadString();
        var seed = r.ReadInt32();
        var scene = r.ReadString();
        var fixedStep = r.ReadBoolean();
        var development = r.ReadBoolean();
        var waypoint = r.ReadString();
        var settings = r.ReadString();
        var count = r.ReadInt32();
        if (count is < 0 or > 64)
            throw new InvalidDataException($"the header lists {count} starting files");
        var files = new List<StartingFile>();
        for (var i = 0; i < count; i++)
        {
            var name = r.ReadString();
            if (!StartingFile.IsDataFileName(name))
                throw new InvalidDataException($"the starting file \"{name}\" is no save or preferences file");
            var length = r.ReadInt32();
            if (length is < 0 or > RecordingFormat.MaxStartingFileBytes)
                throw new InvalidDataException($"the starting file {name} is {length} bytes");
            files.Add(new StartingFile(name, r.ReadBytes(length)));
        }
        if (scene.Length == 0)
            throw new InvalidDataException("the header names no start scene");
        return new RecordingHeader(version, content, seed, scene, fixedStep, development, waypoint.Length == 0 ? null : waypoint, settings, files);
    }

    /// <summary>The command line that starts a run as this one was started (the scene, seed and options recorded).</summary>
    public IEnumerable<string> RunArguments()
    {
        yield return "--scene";
        yield return Scene;
        yield return "--seed";
        yield return Seed.ToString(CultureInfo.InvariantCulture);
        if (FixedStep)
            yield return "--fixed-step";
        if (Development)
            yield return "--development";
        if (Waypoint is not null)
        {
            yield return "--waypoint";
            yield return Waypoint;
        }
    }
}

/// <summary>A file of the data folder as the recorded run found it at start: a save slot or the stored preferences.</summary>
internal sealed partial record StartingFile(string Name, byte[] Bytes)
{
    /// <summary>
    /// The data files a run starts from: the stored preferences (the best score, the save slot) and the save slots.
    /// A plain file name, never a path, so a recording can only ever write these into the folder it is given.
    /// </summary>
    public static bool IsDataFileName(string name) => DataFileName().IsMatch(name);

    /// <summary>The data files in <paramref name="folder"/> a run starts from, in name order; none when it does not exist.</summary>
    public static IReadOnlyList<StartingFile> Collect(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        var files = new List<StartingFile>();
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            var info = new FileInfo(path);
            if (!IsDataFileName(name) || info.Length > RecordingFormat.MaxStartingFileBytes || info.LinkTarget is not null)
                continue;
            files.Add(new StartingFile(name, File.ReadAllBytes(path)));
        }
        return files;
    }

    [GeneratedRegex(@"^(prefs\.json|[A-Za-z0-9_-]{1,64}\.save_[0-9]{1,3})\z")]
    private static partial Regex DataFileName();
}
