namespace Avez.Engine;

// The registries of enabled behaviours by type, and the hierarchy order they are kept in.
internal sealed partial class World
{
    private readonly Dictionary<Type, BehaviourRegistry> _registries = new();
    private readonly Dictionary<Type, BehaviourRegistry[]> _feeds = new();
    private int _orderedAt = -1;
    private int _orderStamp;
    private Rendering.Camera? _mainCamera;
    private int _mainCameraAt = -1;
    private int _mainCameraTags = -1;

    /// <summary>Counts changes to the hierarchy's order: objects made, reparented, moved among siblings or scenes, scenes loaded.</summary>
    public int HierarchyVersion;

    /// <summary>Counts tag changes, so what was found by tag can tell it may be stale.</summary>
    public int TagVersion;

    /// <summary>The registry of <typeparamref name="T"/>, made (from one walk of the loaded scenes) the first time it is asked for.</summary>
    public BehaviourRegistry<T> Registry<T>() where T : Behaviour
    {
        if (_registries.TryGetValue(typeof(T), out var existing))
            return (BehaviourRegistry<T>)existing;
        var registry = new BehaviourRegistry<T>(this);
        _registries[typeof(T)] = registry;
        _feeds.Clear();
        var enabled = new List<T>();
        CollectComponents(enabled, includeInactive: false);
        foreach (var behaviour in enabled)
        {
            if (behaviour.IsActiveAndEnabled)
                registry.Add(behaviour);
        }
        return registry;
    }

    /// <summary>The registries a behaviour of this type belongs in (those of its type and of its base types).</summary>
    private BehaviourRegistry[] FeedsOf(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        if (_feeds.TryGetValue(type, out var feeds))
            return feeds;
        feeds = _registries.Values.Where(r => r.ItemType.IsAssignableFrom(type)).ToArray();
        _feeds[type] = feeds;
        return feeds;
    }

    private void Register(Behaviour behaviour)
    {
        if (_registries.Count == 0)
            return;
        foreach (var registry in FeedsOf(behaviour))
            registry.Add(behaviour);
    }

    private void Unregister(Behaviour behaviour)
    {
        if (_registries.Count == 0)
            return;
        foreach (var registry in FeedsOf(behaviour))
            registry.Remove(behaviour);
    }

    /// <summary>Numbers every object of the loaded scenes in hierarchy order, once per change of the hierarchy.</summary>
    public void EnsureHierarchyOrder()
    {
        if (_orderedAt == HierarchyVersion)
            return;
        _orderedAt = HierarchyVersion;
        _orderStamp++;
        var next = 0;
        foreach (var scene in _scenes)
        {
            foreach (var root in scene._roots)
                Number(root, ref next);
        }
        foreach (var root in DontDestroyScene._roots)
            Number(root, ref next);
    }

    private void Number(GameObject go, ref int next)
    {
        go._hierarchyOrder = next++;
        go._orderStamp = _orderStamp;
        var children = go.Transform._children;
        for (var i = 0; i < children.Count; i++)
            Number(children[i]._gameObject!, ref next);
    }

    /// <summary>Where a component stands in hierarchy order (after <see cref="EnsureHierarchyOrder"/>); outside the loaded scenes, last.</summary>
    public long HierarchyKey(Component component)
    {
        var go = component._gameObject!;
        var order = go._orderStamp == _orderStamp ? go._hierarchyOrder : int.MaxValue;
        return ((long)order << 20) | (uint)Math.Min(go._components.IndexOf(component), (1 << 20) - 1);
    }

    /// <summary>The first enabled camera tagged "MainCamera", in hierarchy order; looked for again only after cameras or tags changed.</summary>
    public Rendering.Camera? MainCamera()
    {
        var cameras = Registry<Rendering.Camera>();
        var count = cameras.Count;
        if (_mainCameraAt == cameras.Version && _mainCameraTags == TagVersion)
            return _mainCamera;
        _mainCamera = null;
        for (var i = 0; i < count; i++)
        {
            if (cameras[i].CompareTag(TagRegistry.MainCamera))
            {
                _mainCamera = cameras[i];
                break;
            }
        }
        _mainCameraAt = cameras.Version;
        _mainCameraTags = TagVersion;
        return _mainCamera;
    }
}
