/*
 * Follows overlays queued in OnPostRender to the renderer's UI pass in that same frame. Fader
 * queues four draws, two of which must be dropped, and RecordingRenderer stores what is pending at
 * each RenderUI. Disabling the fader before the second step shows that nothing carries over.
 */
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.UI;

public sealed class ScreenOverlayTests
{
    private sealed class Fader : Behaviour
    {
        public float Alpha = 0.5f;

        protected override void OnPostRender()
        {
            ScreenOverlays.DrawFullScreen(new Color(0f, 0f, 0f, Alpha));
            ScreenOverlays.DrawRect(new Rect(0f, 0f, 10f, 10f), Color.Red);
            ScreenOverlays.DrawRect(new Rect(0f, 0f, 0f, 10f), Color.Red);      // empty: dropped
            ScreenOverlays.DrawFullScreen(new Color(1f, 1f, 1f, 0f));          // invisible: dropped
        }
    }

    private sealed class RecordingRenderer : IRenderBackend
    {
        public readonly List<List<ScreenOverlay>> SeenInUI = new();

        public void BeginFrame() { }

        public void RenderCameras() { }

        /// <summary>
        /// Copies the pending overlays, so that later changes to the queue can't alter what was
        /// recorded for this frame.
        /// </summary>
        public void RenderUI() => SeenInUI.Add(ScreenOverlays.Pending.ToList());

        public void EndFrame() { }
    }

    [Fact]
    public void Overlays_from_post_render_reach_the_renderer_that_frame_and_are_gone_the_next()
    {
        using var host = new HeadlessHost();
        var renderer = new RecordingRenderer();
        host.Loop.Renderer = renderer;
        var fader = new GameObject("Fade").AddComponent<Fader>();
        host.Step(1);
        fader.Enabled = false;
        host.Step(1);

        // Counting from the end, ^2 is the frame with the fader enabled and ^1 the one after it
        // was disabled.
        var first = renderer.SeenInUI[^2];
        Assert.Equal(2, first.Count);
        Assert.Equal(new ScreenOverlay(null, new Color(0f, 0f, 0f, 0.5f)), first[0]);
        Assert.Equal(new Rect(0f, 0f, 10f, 10f), first[1].Pixels);
        Assert.Empty(renderer.SeenInUI[^1]);
    }
}
