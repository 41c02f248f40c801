using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// When any scene cannot be built, whether the run started in it or the loader went on to it, shows why and ends
/// the run with a failure. It watches every scene of the list, so it goes in before the first load is asked for.
/// </summary>
internal sealed class SceneFailureHook : IFrameHook
{
    private readonly Action<string> _show;
    private string? _failure;

    /// <param name="show">Shows the message to the player (the error screen); the message also goes to stderr.</param>
    public SceneFailureHook(SceneCatalog catalog, Action<string> show)
    {
        _show = show;
        // The engine turns a failed build into an empty scene and carries on; wrapping each build is how we hear of it.
        var scenes = catalog.Scenes.ToList();
        catalog.Clear();
        foreach (var definition in scenes)
            catalog.Add(definition.Name, scene => Build(definition, scene), definition.Prepare);
    }

    private void Build(SceneDefinition definition, Scene scene)
    {
        try
        {
            definition.Build(scene);
        }
        catch (Exception ex)
        {
            _failure ??= $"The scene '{definition.Name}' could not be built: {ex.Message}";
            throw;
        }
    }

    public void AfterFrame(FrameDriver driver)
    {
        if (_failure is null)
            return;
        Console.Error.WriteLine($"vovov-avez: {_failure}");
        _show(_failure);
        driver.Stop(ExitCodes.Failed);
    }
}
