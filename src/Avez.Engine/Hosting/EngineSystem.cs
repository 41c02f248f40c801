namespace Avez.Engine;

/// <summary>
/// A per-loop engine service that runs at fixed points of the frame (physics, animators, tweens, particles,
/// navigation). Where each runs is the table in <see cref="FrameOrder"/>; a game system not named there runs in
/// its game row. Per-loop state with no frame work is a service instead (<see cref="EngineLoop.GetOrAddService{T}"/>).
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The loop this system belongs to; set when it is added.</summary>
    public EngineLoop Loop { get; internal set; } = null!;

    /// <summary>Its row in <see cref="FrameOrder"/>; set when it is added.</summary>
    internal int Rank { get; set; }

    /// <summary>Once per frame right after the input back end has sampled, before scene activation and Start.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Once per fixed step, after the behaviours' FixedUpdate.</summary>
    public virtual void FixedStep() { }

    /// <summary>Once per frame after Update and its coroutines, before LateUpdate.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>Once per frame after LateUpdate, before rendering.</summary>
    public virtual void BeforeRender() { }

    /// <summary>When a scene is unloaded, so a system can drop what it kept for that scene's objects.</summary>
    public virtual void SceneUnloaded(Scene scene) { }

    /// <summary>At the start of the first frame after <see cref="EngineLoop.Pause"/>: hold whatever runs on its own (sound).</summary>
    public virtual void LoopPaused() { }

    /// <summary>At the start of the first frame after <see cref="EngineLoop.Resume"/>.</summary>
    public virtual void LoopResumed() { }

    /// <summary>When the loop shuts down.</summary>
    public virtual void Shutdown() { }
}
