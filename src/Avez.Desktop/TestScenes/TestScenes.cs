/*
 * Pairs each test scene's name with the method that builds it, in one table that both the list of
 * names and the catalogue registration read, so a scene added to the table reaches both.
 */
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>The scenes built in code to test and measure the renderer, after the shipped content's scenes in the scene list.</summary>
internal static class TestScenes
{
    /// <summary>
    /// The builders are held as delegates and none runs here. Variants such as the filtered and
    /// cloudy scenes have rows of their own, since each name leads to one builder.
    /// </summary>
    private static readonly (string Name, Action<Scene> Build)[] s_scenes =
    [
        (RenderTestScene.Name, RenderTestScene.Build),
        (RenderTestScene.FilteredName, RenderTestScene.BuildFiltered),
        (RenderTestScene.DamagedName, RenderTestScene.BuildDamaged),
        (RenderTestScene.DamagedTexturedName, RenderTestScene.BuildDamagedTextured),
        (RenderTestScene.CloudyName, RenderTestScene.BuildCloudy),
        (RenderTestScene.CloudyTexturedName, RenderTestScene.BuildCloudyTextured),
        (RenderEffectsScene.Name, RenderEffectsScene.Build),
        (EffectsDemoScene.Name, EffectsDemoScene.Build),
        (RenderMaterialsScene.BlendName, RenderMaterialsScene.BuildBlend),
        (RenderMaterialsScene.LightsName, RenderMaterialsScene.BuildLights),
        (RenderMaterialsScene.CausticsName, RenderMaterialsScene.BuildCaustics),
        (RenderMaterialsScene.FogLayerName, RenderMaterialsScene.BuildFogLayer),
        (RenderChangesScene.Name, RenderChangesScene.Build),
        (RenderBenchScene.Name, RenderBenchScene.Build),
        (RenderBenchScene.UnbatchedName, RenderBenchScene.BuildUnbatched),
        (DuelArrowScene.Name, DuelArrowScene.Build),
        (EnemyTestScene.Name, EnemyTestScene.Build),
    ];

    /// <summary>
    /// A lazy query in table order: each enumeration walks the table again.
    /// </summary>
    public static IEnumerable<string> Names => s_scenes.Select(s => s.Name);

    /// <summary>
    /// Hands over names and builders in table order, without building a scene.
    /// </summary>
    public static void Add(SceneCatalog catalog)
    {
        foreach (var (name, build) in s_scenes)
            catalog.Add(name, build);
    }
}
