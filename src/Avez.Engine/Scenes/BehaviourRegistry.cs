namespace Avez.Engine;

/// <summary>
/// Every enabled behaviour of one type (and of the types derived from it) on an active object, in hierarchy order,
/// kept by the engine as behaviours are enabled and disabled (see <see cref="EngineObject.Registry{T}"/>). A system
/// that reads all the cameras, renderers or canvases each frame reads this list instead of walking every object,
/// and it is put in order again only after it or the hierarchy changed.
/// </summary>
public abstract class BehaviourRegistry
{
    private protected BehaviourRegistry(World world) => World = world;

    private protected World World { get; }

    internal abstract Type ItemType { get; }

    internal abstract void Add(Behaviour behaviour);

    internal abstract void Remove(Behaviour behaviour);
}
