namespace Avez.Engine.Rendering;

/// <summary>Where a particle system emits from.</summary>
public enum ParticleEmitterShape
{
    /// <summary>From the object's position, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a sphere of the shape radius, straight out from its centre.</summary>
    Sphere,

    /// <summary>
    /// From a disc of the shape radius facing the object's forward (+z), tilting outward up to the cone angle at the
    /// rim; with a radius of 0, from the centre in any direction within the cone.
    /// </summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; those alive live out their lifetime.</summary>
    StopEmitting,

    /// <summary>No new particles, and those alive are removed at once.</summary>
    StopEmittingAndClear,
}
