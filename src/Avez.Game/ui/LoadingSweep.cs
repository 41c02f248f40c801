using System.Numerics;
using Avez.Engine.UI;

namespace UI;

/// <summary>
/// The loading bar as an honest "busy" sign: a short segment sweeping back and forth along its track. A scene is
/// built in one go when it is switched to, so there is no amount done to show, and a bar filled from the first
/// frame would say the wait was over.
/// </summary>
public static class LoadingSweep
{
    /// <summary>Share of the track the segment covers.</summary>
    public const float SegmentWidth = 0.2f;

    /// <summary>Sweeps along the track per second, one way.</summary>
    public const float SweepsPerSecond = 0.8f;

    /// <summary>Places <paramref name="segment"/> (anchored in its track) for <paramref name="seconds"/> since the wait began.</summary>
    public static void Place(RectTransform segment, float seconds)
    {
        var travel = 1f - SegmentWidth;
        var phase = seconds * SweepsPerSecond % 2f;
        var start = (phase < 1f ? phase : 2f - phase) * travel;
        segment.AnchorMin = new Vector2(start, 0f);
        segment.AnchorMax = new Vector2(start + SegmentWidth, 1f);
    }
}
