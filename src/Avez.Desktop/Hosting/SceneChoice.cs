using Avez.Engine.Content;
using Avez.Game;

namespace Avez.Desktop;

/// <summary>
/// Finds the scene <c>--scene</c> names, whatever its case, and lists the scenes there are: the game's first, the
/// render test scenes under a heading of their own.
/// </summary>
internal static class SceneChoice
{
    /// <summary>The scene's name as the list spells it, or null when the list has no such scene.</summary>
    public static string? Find(IEnumerable<string> scenes, string name)
    {
        var list = scenes.ToList();
        return list.FirstOrDefault(s => string.Equals(s, name, StringComparison.Ordinal))
            ?? list.FirstOrDefault(s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The message for a name that is no scene.</summary>
    public static string Unknown(string name, IEnumerable<string> scenes) =>
        $"there is no scene '{name}'.{Environment.NewLine}{List(scenes)}";

    /// <summary>"Scenes: ..." and "Render test scenes: ...", a line each.</summary>
    public static string List(IEnumerable<string> scenes)
    {
        var tests = TestScenes.Names.ToHashSet(StringComparer.Ordinal);
        var list = scenes.ToList();
        var game = list.Where(s => !tests.Contains(s)).ToList();
        return $"Scenes: {(game.Count > 0 ? string.Join(", ", game) : "(none; the content folder is missing)")}.{Environment.NewLine}"
            + $"Render test scenes: {string.Join(", ", list.Where(tests.Contains))}.";
    }

    /// <summary><c>--list-scenes</c>: the scenes of the content folder and the render test scenes, without a window.</summary>
    public static int Print(string contentDirectory, TextWriter output)
    {
        using var host = new Avez.Engine.HeadlessHost();
        var game = Directory.Exists(contentDirectory)
            ? ContentLibrary.Open(contentDirectory, GameContent.CreateRegistry()).SceneList
            : [];
        output.WriteLine(List([.. game, .. TestScenes.Names]));
        return ExitCodes.Ok;
    }
}
