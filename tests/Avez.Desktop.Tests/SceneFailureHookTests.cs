/*
 * Runs an EngineLoop under a FrameDriver with a SceneFailureHook added, and checks the exit code
 * and the messages the hook hands to its callback. The scenes are small factories in the loop's
 * catalog, one of which throws.
 */
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>Whatever the start scene or the loader goes on to, a scene that cannot be built ends the run with a failure, shown once.</summary>
public sealed class SceneFailureHookTests
{
    private sealed class LoadsOnStart : Behaviour
    {
        public string Next { get; set; } = "";

        protected override void Start() => Scenes.LoadAsync(Next);
    }

    [Theory]
    [InlineData("Broken")]
    [InlineData("Loader")]
    public void A_scene_that_cannot_be_built_stops_the_run_with_a_failure(string start)
    {
        using var loop = new EngineLoop();
        // Next is set on the component AddComponent returns, before Start reads it. Starting at
        // Loader therefore reaches Broken by a second load, while the other case fails on the
        // first.
        loop.Catalog.Add("Loader", _ => new GameObject("Loader").AddComponent<LoadsOnStart>().Next = "Broken");
        loop.Catalog.Add("Broken", _ => throw new InvalidOperationException("the drone template is missing"));
        loop.Catalog.Add("Fine", _ => new GameObject("Nothing"));
        var shown = new List<string>();
        // The limit is a backstop: a failure that went unnoticed would run to frame 30 and fail
        // the checks below instead of hanging.
        var driver = new FrameDriver(loop, null, _ => { }, frameLimit: 30);
        driver.Add(new SceneFailureHook(loop.Catalog, shown.Add));
        Scenes.LoadAsync(start);

        Assert.Equal(ExitCodes.Failed, driver.Run());

        Assert.Equal("The scene 'Broken' could not be built: the drone template is missing", Assert.Single(shown));
        Assert.True(driver.Frames < 30);
    }

    [Fact]
    public void Scenes_that_build_run_to_the_frame_limit_in_their_order()
    {
        using var loop = new EngineLoop();
        loop.Catalog.Add("A", _ => new GameObject("A"));
        loop.Catalog.Add("B", _ => new GameObject("B"));
        var shown = new List<string>();
        var driver = new FrameDriver(loop, null, _ => { }, frameLimit: 5);
        driver.Add(new SceneFailureHook(loop.Catalog, shown.Add));
        Scenes.LoadAsync(1);

        Assert.Equal(ExitCodes.Ok, driver.Run());

        Assert.Empty(shown);
        // Scenes can be loaded by number, as above, so the hook must leave the catalog's order
        // alone.
        Assert.Equal(["A", "B"], loop.Catalog.Scenes.Select(s => s.Name));
    }
}
