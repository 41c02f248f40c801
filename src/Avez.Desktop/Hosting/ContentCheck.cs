using System.Globalization;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Game;

namespace Avez.Desktop;

/// <summary>Opening the content folder to play from, and the <c>--validate-content</c> check.</summary>
internal static class ContentCheck
{
    /// <summary>
    /// Loads every scene, template and asset of <paramref name="directory"/> in a loop of its own, prints every
    /// error to <paramref name="output"/> and returns 0 only when there are none.
    /// </summary>
    public static int Run(string directory, TextWriter output)
    {
        if (!Directory.Exists(directory))
        {
            output.WriteLine($"vovov-avez: there is no content folder {directory}");
            return ExitCodes.Failed;
        }
        if (EmptyFolderProblem(directory) is { } empty)
        {
            output.WriteLine($"vovov-avez: {empty}");
            return ExitCodes.Failed;
        }
        using var loop = new EngineLoop();
        var log = new MemoryLogSink();
        loop.Log.AddSink(log);
        loop.MakeCurrent();
        {
            var library = ContentLibrary.Open(directory, GameContent.CreateRegistry());
            var errors = library.LoadAll();
            foreach (var error in errors)
                output.WriteLine(error);
            // Components may complain while being built (a bad value set in a setter): those count too.
            var complaints = log.Errors.ToArray();
            foreach (var entry in complaints)
                output.WriteLine($"{directory}: {entry.Message}");
            var total = errors.Count + complaints.Length;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"vovov-avez: {library.SceneNames.Count} scenes, {library.TemplateNames.Count} templates checked in {directory}: {(total == 0 ? "no problems" : $"{total} problems")}"));
            return total == 0 ? ExitCodes.Ok : ExitCodes.Failed;
        }
    }

    /// <summary>
    /// Why a content folder that exists holds no content (none of scenes.json, scenes/, templates/, assets/), or
    /// null. Said once, instead of the errors each missing piece would give.
    /// </summary>
    public static string? EmptyFolderProblem(string directory)
    {
        if (!Directory.Exists(directory))
            return null;
        string[] pieces = ["scenes.json", "scenes", "templates", "assets"];
        if (pieces.Any(p => Path.Exists(Path.Combine(directory, p))))
            return null;
        return $"the content folder {directory} holds no content: expected scenes.json and the folders scenes/, templates/ and assets/";
    }

    /// <summary>The library to play from, or null when the folder does not exist (the built-in scenes still run).</summary>
    public static ContentLibrary? OpenForPlay(string directory, EngineLog log)
    {
        if (!Directory.Exists(directory))
        {
            log.Write(new LogEntry(LogLevel.Warning, $"There is no content folder {directory}; only the built-in scenes can be played."));
            return null;
        }
        var library = ContentLibrary.Open(directory, GameContent.CreateRegistry());
        foreach (var error in library.Errors)
            log.Write(new LogEntry(LogLevel.Error, error.ToString()));
        return library;
    }
}
