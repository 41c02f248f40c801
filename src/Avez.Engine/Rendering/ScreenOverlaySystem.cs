/*
 * Queues overlay quads in call order, leaving out invisible or empty ones, until BeginFrame
 * empties the list.
 */
namespace Avez.Engine.Rendering;

/// <summary>Holds one loop's overlays for the frame being drawn.</summary>
public sealed class ScreenOverlaySystem : EngineSystem
{
    private readonly List<ScreenOverlay> _items = new();

    public IReadOnlyList<ScreenOverlay> Items => _items;

    public void Add(Rect? pixels, Color color)
    {
        // NaN needs its own test, since NaN <= 0 is false.
        if (color.A <= 0f || float.IsNaN(color.A))
            return;
        // Negated comparisons also reject NaN sizes; null pixels skip this check.
        if (pixels is { } r && (!(r.Width > 0f) || !(r.Height > 0f)))
            return;
        _items.Add(new ScreenOverlay(pixels, color));
    }

    public override void BeginFrame() => _items.Clear();
}
