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
}
