using Avez.Engine;

namespace Avez.Desktop;

/// <summary>The scenes built in code to test and measure the renderer, after the shipped content's scenes in the scene list.</summary>
internal static class TestScenes
{
    public static void Add(SceneCatalog catalog)
    {
        catalog.Add(RenderTestScene.Name, RenderTestScene.Build);
        catalog.Add(RenderTestScene.FilteredName, RenderTestScene.BuildFiltered);
        catalog.Add(RenderTestScene.CloudyName, RenderTestScene.BuildCloudy);
        catalog.Add(RenderEffectsScene.Name, RenderEffectsScene.Build);
        catalog.Add(RenderBenchScene.Name, RenderBenchScene.Build);
        catalog.Add(RenderBenchScene.UnbatchedName, RenderBenchScene.BuildUnbatched);
    }
}
