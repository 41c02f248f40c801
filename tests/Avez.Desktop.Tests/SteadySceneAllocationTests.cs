using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>Each shipped scene, played headless as the benchmark plays it, allocates nothing once it has settled.</summary>
public sealed class SteadySceneAllocationTests
{
    [Theory]
    [InlineData("Scene_00")]
    [InlineData("Scene_01")]
    [InlineData("Scene_02")]
    [InlineData("Scene_03")]
    public void A_shipped_scene_allocates_nothing_in_its_steady_frames(string scene)
    {
        using var data = new TempFolder("avez-steady");
        using var host = SimBench.NewHost();
        SimBench.OpenContent(DesktopOptions.DefaultContentDirectory, data.Path);
        Assert.True(Scenes.Load(scene));
        // Ten seconds of play: the scene's objects have started, its first strikes, sounds and notices have come and
        // gone, and every list is at its working size.
        host.Step(600);

        var allocated = SteadyAllocations.Least(() => host.Step(600));

        Assert.Equal(scene, Scenes.ActiveScene.Name);
        Assert.Equal(0, allocated);
        Assert.Empty(host.LogSink.Errors);
    }
}
