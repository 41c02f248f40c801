using Avez.Engine;

namespace Avez.Desktop.Replay;

/// <summary>
/// The renderer of a run without a window: draws nothing. It stands in for one (rather than none at all) because a
/// scene loaded with a renderer takes a frame to warm it, and a headless replay must take the same frames as the
/// window it was recorded in.
/// </summary>
internal sealed class HeadlessRenderer : IRenderBackend
{
    public void BeginFrame()
    {
    }

    public void RenderCameras()
    {
    }

    public void RenderUI()
    {
    }

    public void EndFrame()
    {
    }

    public void Warm(Scene scene)
    {
    }
}
