/*
 * Breaks the shipped content in memory, one edit at a time, and checks that loading it reports an
 * error that names the right file and place. ShippedFiles reads the content folder into a
 * dictionary; a test rewrites one entry with a regular expression and loads the whole set again,
 * so the files on disk stay as they are.
 */
using System.Text.RegularExpressions;
using Avez.Engine.Content;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>Changes to the shipped content that used to validate clean and then log errors in play.</summary>
public sealed class ShippedContentChecksTests : HeadlessTest
{
    /// <summary>
    /// Builds a new dictionary on each call, so one case's edit cannot reach another. Keys use
    /// forward slashes on every platform, as in "templates/UI.json".
    /// </summary>
    public static Dictionary<string, string> ShippedFiles()
    {
        var root = ShippedContentTests.ContentFolder;
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText);
    }

    /// <summary>
    /// The edited file need not be the one that reports: emptying the PlaylistHandler template is
    /// an error in the scene that uses it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Changes => new()
    {
        // file, pattern, replacement, the expected path in scenes/Scene_00.json, a piece of the message
        { "templates/PlaylistHandler.json", """\{\s*"\$type": "PlaylistHandler"\s*\}""", "", "$.objects[0].components[0].m_PlaylistTemplate", "no PlaylistHandler" },
        { "scenes/Scene_00.json", "\"name\": \"CockpitExit\",", "\"name\": \"CockpitEnter\",", "$.objects", "two interactions named 'CockpitEnter'" },
        { "scenes/Scene_00.json", "\"name\": \"Bay\",", "\"name\": \"Gate\",", "$.objects", "two waypoints named 'Gate'" },
        { "scenes/Scene_00.json", "\"m_WaypointName\": \"Tower\"", "\"m_WaypointName\": \"Towr\"", "$.objects", "shows the waypoint 'Towr', which this scene does not have" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_breaks_the_hangar_in_play_is_a_content_error(string file, string pattern, string replacement, string path, string message)
    {
        var files = ShippedFiles();
        // The untouched content must load without errors, so whatever is reported later comes from
        // the edit.
        Assert.Empty(ContentLibrary.FromFiles(files, GameContent.CreateRegistry()).LoadAll());
        var changed = Regex.Replace(files[file], pattern, replacement);
        // Catches a pattern that no longer matches the content, which would otherwise show up as a
        // missing error.
        Assert.NotEqual(files[file], changed);
        files[file] = changed;

        var errors = ContentLibrary.FromFiles(files, GameContent.CreateRegistry()).LoadAll();

        // The path is only a prefix: "$.objects" accepts an error on any object of the scene.
        Assert.Contains(errors, e => e.File == "scenes/Scene_00.json" && e.JsonPath.StartsWith(path, StringComparison.Ordinal) && e.Message.Contains(message));
    }

    [Fact]
    public void A_UI_template_without_its_waypoint_icon_template_is_a_content_error()
    {
        var files = ShippedFiles();
        // The pattern takes the trailing comma too, so the JSON still parses and only the missing
        // template is at fault.
        var changed = Regex.Replace(files["templates/UI.json"], @"""m_WaypointTemplate"":\s*\{\s*""\$template"":\s*""WaypointIcon""\s*\},", "");
        Assert.NotEqual(files["templates/UI.json"], changed);
        files["templates/UI.json"] = changed;

        var errors = ContentLibrary.FromFiles(files, GameContent.CreateRegistry()).LoadAll();

        Assert.Contains(errors, e => e.File == "templates/UI.json" && e.JsonPath.Contains("m_WaypointTemplate", StringComparison.Ordinal) && e.Message.Contains("waypoint icon template"));
    }
}
