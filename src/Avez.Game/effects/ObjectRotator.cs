using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;

/// <summary>Spins its object about an axis of its own frame by a fixed number of degrees every frame.</summary>
[ContentType]
public class ObjectRotator : Behaviour
{
    public Vector3 m_RotationAxis = Vector3.UnitY;
    public float m_RotationSpeed = 1f;

    protected override void Update()
    {
        if (m_RotationAxis == Vector3.Zero)
            return;
        Transform.Rotate(Vector3.Normalize(m_RotationAxis), m_RotationSpeed, Space.Self);
    }
}
