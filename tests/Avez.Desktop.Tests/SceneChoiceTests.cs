/*
 * Checks how a scene name asked for is matched against a list of known names, and the message
 * given when nothing matches.
 */
using Avez.Engine;

namespace Avez.Desktop.Tests;

public sealed class SceneChoiceTests
{
    private static readonly string[] s_scenes = ["Loader", "Scene_00", RenderTestScene.Name, RenderBenchScene.Name];

    /// <summary>
    /// A match returns the list's own spelling, not the one asked for. Scene_0 is only a prefix of
    /// Scene_00 and must give null.
    /// </summary>
    [Theory]
    [InlineData("Scene_00", "Scene_00")]
    [InlineData("scene_00", "Scene_00")]
    [InlineData("RENDERTEST", RenderTestScene.Name)]
    [InlineData("Scene_0", null)]
    public void A_scene_is_found_whatever_the_case_of_its_name(string asked, string? found) =>
        Assert.Equal(found, SceneChoice.Find(s_scenes, asked));

    [Fact]
    public void An_unknown_scene_lists_the_games_scenes_apart_from_the_render_test_scenes()
    {
        var lines = SceneChoice.Unknown("Nope", s_scenes).Split(Environment.NewLine);
        Assert.Equal(["there is no scene 'Nope'.", "Scenes: Loader, Scene_00.", $"Render test scenes: {RenderTestScene.Name}, {RenderBenchScene.Name}."], lines);
    }
}
