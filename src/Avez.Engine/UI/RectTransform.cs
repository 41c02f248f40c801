using System.Numerics;
using Avez.Engine.Content;

namespace Avez.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, next to the object's <see cref="Transform"/>: its corners
/// are the anchor points (fractions of the parent's rectangle, <see cref="AnchorMin"/> and <see cref="AnchorMax"/>)
/// moved by <see cref="OffsetMin"/> and <see cref="OffsetMax"/> in canvas units. Equal anchors give a fixed-size
/// element at a point; anchors at 0 and 1 stretch it with the parent. Canvas units have y up and the origin of a
/// rectangle at its bottom left.
/// </summary>
[ContentType]
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>From the lower-left anchor to the element's lower-left corner.</summary>
    public Vector2 OffsetMin = new(-50f, -50f);

    /// <summary>From the upper-right anchor to the element's upper-right corner.</summary>
    public Vector2 OffsetMax = new(50f, 50f);

    /// <summary>The point the element is placed and scaled by, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>How much bigger the element is than the rectangle between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            // Grow or shrink around the pivot.
            var change = value - SizeDelta;
            OffsetMin -= change * Pivot;
            OffsetMax += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point (the anchors' pivot-weighted point).</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + SizeDelta * Pivot;
        set
        {
            var shift = value - AnchoredPosition;
            OffsetMin += shift;
            OffsetMax += shift;
        }
    }

    /// <summary>Sets the element to a fixed size at a point of its parent (both anchors there, pivot there too).</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        OffsetMin = position - size * anchor;
        OffsetMax = OffsetMin + size;
    }

    /// <summary>Makes the element fill its parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset);
        OffsetMax = new Vector2(-inset);
    }

    /// <summary>This element's rectangle inside a parent rectangle.</summary>
    public Rect RectIn(Rect parent) => Layout(parent, AnchorMin, AnchorMax, OffsetMin, OffsetMax);

    /// <summary>The rectangle the anchors and offsets give inside <paramref name="parent"/>. A negative size is kept at zero, centred where the corners crossed.</summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var min = parent.Position + parent.Size * anchorMin + offsetMin;
        var max = parent.Position + parent.Size * anchorMax + offsetMax;
        var x0 = min.X;
        var x1 = max.X;
        var y0 = min.Y;
        var y1 = max.Y;
        if (x1 < x0)
            x0 = x1 = (x0 + x1) * 0.5f;
        if (y1 < y0)
            y0 = y1 = (y0 + y1) * 0.5f;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// This element's rectangle in its canvas's units: laid out in each parent with a rectangle in turn, up to the
    /// canvas, whose own rectangle is <paramref name="canvasRect"/>. Null when the element is under no canvas.
    /// </summary>
    public Rect? RectInCanvas(Rect canvasRect)
    {
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is null)
            return null;
        if (ReferenceEquals(canvas.GameObject, GameObject))
            return canvasRect;
        // The nearest object above with a rectangle is the parent; objects without one in between are skipped.
        var parentRect = canvasRect;
        for (var t = Transform.Parent; t is not null && !ReferenceEquals(t.GameObject, canvas.GameObject); t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() is { } above)
            {
                parentRect = above.RectInCanvas(canvasRect) ?? canvasRect;
                break;
            }
        }
        return RectIn(parentRect);
    }
}
