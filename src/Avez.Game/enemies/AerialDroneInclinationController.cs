using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;

namespace Enemies;

/// <summary>
/// Tilts a drone's body with its speed: nose down into the direction it moves, settling at
/// -12.5 x distance per frame x <see cref="m_Intensity"/> degrees for a steady speed (a decay of 0.92 a frame).
/// A drone that hovers or moves straight up or down has no tilt axis of its own: it keeps the last one, so its tilt
/// dies away about the way it came instead of snapping level.
/// </summary>
[ContentType]
public sealed class AerialDroneInclinationController : Behaviour
{
    public float m_Intensity;
    public Transform? m_RotationReference;
    [NonSerialized] private Vector3 m_LastPosition;
    [NonSerialized] private float m_LastMagnitude;
    [NonSerialized] private float m_Rotation;
    [NonSerialized] private Vector3 m_LastAxis;

    /// <summary>The current tilt in degrees.</summary>
    public float Rotation => m_Rotation;

    protected override void OnEnable()
    {
        // A drone taken from its pool starts level, wherever the last one left off.
        m_Rotation = 0f;
        m_LastMagnitude = 0f;
        m_LastAxis = Vector3.Zero;
        m_LastPosition = Transform.Position;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Start() => m_LastPosition = Transform.Position;

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        var moved = position - m_LastPosition;
        m_LastPosition = position;
        var m = moved.Length();
        m_LastMagnitude = m;
        m_Rotation = m_Rotation * 0.92f - m * m_Intensity;
        var up = m_RotationReference != null ? m_RotationReference.Up : Vector3.UnitY;
        var axis = m > 0f ? Vector3.Cross(moved / m, up) : Vector3.Zero;
        if (axis.LengthSquared() > 1e-8f)
            m_LastAxis = Vector3.Normalize(axis);
        else if (m_LastAxis == Vector3.Zero)
            return;
        Transform.LocalRotation = Quaternion.Identity;
        // Taken in world space and applied in the local frame, which after the reset is the parent's.
        Transform.LocalRotation = Rotations.AngleAxis(m_Rotation, m_LastAxis);
    }
}
