using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>. Positions and velocities are in the system's simulation
/// space (see <see cref="ParticleSystem.SimulationToWorld"/>); rotation is in degrees about the view axis.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>The size now: the start size times the size-over-lifetime curve.</summary>
    public float Size;

    /// <summary>The colour now: the start colour times the colour-over-lifetime gradient.</summary>
    public Color Color;

    public float Rotation;
    public float AngularVelocity;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
