using System.Numerics;
using Avez.Engine.Content;

namespace Avez.Engine.Rendering;

/// <summary>
/// A strip through <see cref="Positions"/> (world points, or points of the object when <see cref="UseWorldSpace"/>
/// is off), <see cref="Width"/> wide and turned to face the camera, its colour going from
/// <see cref="StartColor"/> to <see cref="EndColor"/>: laser sights, beams. Alpha blended, drawn after the opaque world.
/// </summary>
[ContentType]
public sealed class LineRenderer : Renderer
{
    public Vector3[] Positions = Array.Empty<Vector3>();

    public bool UseWorldSpace = true;

    /// <summary>Width at the first point, in world units.</summary>
    public float Width = 0.1f;

    /// <summary>Width at the last point; a negative value means the same as <see cref="Width"/>.</summary>
    public float EndWidth = -1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != Positions.Length)
                Array.Resize(ref Positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions) => Positions = positions.ToArray();

    /// <summary>The color at <paramref name="t"/> along the line (0 first point, 1 last).</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>The width at <paramref name="t"/> along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(Width, EndWidth < 0f ? Width : EndWidth, t);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) =>
        UseWorldSpace ? Positions[index] : Vector3.Transform(Positions[index], Transform.LocalToWorldMatrix);
}
