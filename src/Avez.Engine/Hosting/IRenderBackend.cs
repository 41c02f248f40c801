namespace Avez.Engine;

/// <summary>Draws the engine's rendering data. The headless host has none; the desktop draws with raylib.</summary>
public interface IRenderBackend
{
    void BeginFrame();

    /// <summary>Draws every enabled camera's view of the world.</summary>
    void RenderCameras();

    /// <summary>Draws the UI canvases, after the post-render hooks.</summary>
    void RenderUI();

    void EndFrame();

    /// <summary>
    /// Gets ready to draw a scene that has been built but not activated yet (meshes, textures, programs), so that the
    /// frame it arrives in does not pay for them. The scene's objects must not be changed.
    /// </summary>
    void Warm(Scene scene) { }

    /// <summary>
    /// A share of <see cref="Warm"/>, about <paramref name="budgetMilliseconds"/> of it, for a load held behind a
    /// loading screen whose frames must stay short; true once the whole scene is warm. Called again with the same
    /// scene, it goes on where it stopped. By default the whole scene at once.
    /// </summary>
    bool WarmStep(Scene scene, double budgetMilliseconds)
    {
        Warm(scene);
        return true;
    }
}
