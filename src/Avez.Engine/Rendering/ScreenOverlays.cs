namespace Avez.Engine.Rendering;

/// <summary>
/// Flat colour quads drawn over everything the cameras and canvases show this frame, for fades and flashes.
/// Call from <see cref="Behaviour.OnPostRender"/> (or any time during the frame); the renderer draws them in the
/// order they were asked for, after the UI, and the list starts empty again next frame.
/// </summary>
public static class ScreenOverlays
{
    /// <summary>A quad over the whole view; nothing is queued for a fully transparent colour.</summary>
    public static void DrawFullScreen(Color color) => Queue.Add(null, color);

    /// <summary>A quad over a rectangle in screen pixels (origin bottom left, as <see cref="Camera"/> uses).</summary>
    public static void DrawRect(Rect pixels, Color color) => Queue.Add(pixels, color);

    /// <summary>This frame's overlays, for the renderer.</summary>
    public static IReadOnlyList<ScreenOverlay> Pending => Queue.Items;

    private static ScreenOverlaySystem Queue => EngineLoop.Current.GetOrAddSystem<ScreenOverlaySystem>();
}

/// <summary>One overlay quad: the whole view when <see cref="Pixels"/> is null.</summary>
public readonly record struct ScreenOverlay(Rect? Pixels, Color Color);
