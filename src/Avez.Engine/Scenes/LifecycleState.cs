namespace Avez.Engine;

/// <summary>
/// Where an object stands in the lifecycle, as one set of flags per object. Only the world writes it; the objects
/// and the systems that walk them only read it.
/// </summary>
[Flags]
internal enum LifecycleState : byte
{
    None = 0,

    /// <summary>Queued for destruction at the end of the frame.</summary>
    DestroyQueued = 1 << 0,
    Destroyed = 1 << 1,

    /// <summary>A game object that is active in a loaded scene, so its behaviours run.</summary>
    Running = 1 << 2,

    /// <summary>A game object on its way out: its subtree is being torn down and must not come back to life.</summary>
    Dying = 1 << 3,

    /// <summary>A behaviour whose Awake has been called.</summary>
    Awoken = 1 << 4,

    /// <summary>A behaviour whose OnEnable has been called without an OnDisable since; it is in its per-frame lists.</summary>
    Enabled = 1 << 5,

    /// <summary>A behaviour whose Start has been called.</summary>
    Started = 1 << 6,

    /// <summary>A behaviour waiting in the world's list for its Start.</summary>
    StartQueued = 1 << 7,
}
