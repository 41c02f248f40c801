namespace Avez.Engine.Rendering;

/// <summary>The shape each particle of a system is drawn as.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera, turned by the particle's rotation.</summary>
    Billboard,

    /// <summary>
    /// A quad along the particle's velocity as seen by the camera (rain, sparks): as wide as the particle's size,
    /// as long as its size times the length scale plus its speed times the speed scale.
    /// </summary>
    Stretched,
}
