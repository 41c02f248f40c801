namespace Avez.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and an ordered list of components.
/// A new object goes into the scene being loaded, else into the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private string _tag = TagRegistry.Untagged;
    private int _layer;
    internal bool _activeSelf = true;
    internal Scene _scene;
    internal readonly List<Component> _components = new(4);

    // Its place in hierarchy order, as the world last numbered it (see World.EnsureHierarchyOrder).
    internal int _hierarchyOrder;
    internal int _orderStamp;
    private readonly Transform _transform;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, EngineLoop.Current.World.CreationScene) { }

    /// <summary>Creates an object and adds components of the given types, in order.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    internal GameObject(string name, Scene scene)
    {
        _name = name ?? "";
        _scene = scene;
        _transform = new Transform();
        AttachComponent(_transform);
        scene._roots.Add(this);
        scene.World.HierarchyVersion++;
        scene.World.NotifyCreated(this);
    }

    /// <summary>
    /// Creates the root of an object template: it lives outside every scene and never runs,
    /// but can be copied with <see cref="EngineObject.Instantiate{T}(T)"/> and its fields written at run time.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, EngineLoop.Current.World.TemplateScene);

    public override string Name
    {
        get => _name;
        set
        {
            ThrowIfDestroyed();
            _name = value ?? "";
        }
    }

    internal override string SafeName => _name;

    public Transform Transform
    {
        get
        {
            ThrowIfDestroyed();
            return _transform;
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            ThrowIfDestroyed();
            _tag = _scene.World.Tags.Require(value);
            _scene.World.TagVersion++;
        }
    }

    /// <summary>The layer index, 0 to 31 (see <see cref="LayerMask"/> for names).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ThrowIfDestroyed();
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A layer is 0 to 31 (object '{_name}').");
            _layer = value;
        }
    }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in a loaded scene, so its behaviours run.</summary>
    internal bool IsRunning => Has(LifecycleState.Running);

    /// <summary>Active here and in every parent.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = _transform; t is not null; t = t._parent)
            {
                if (!t._gameObject!._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True for the objects of a template, which never run.</summary>
    public bool IsTemplate => _scene.IsTemplate;

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene
    {
        get
        {
            ThrowIfDestroyed();
            return _scene;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        _scene.World.RefreshRunning(this);
    }

    /// <summary>Whether the object has the tag. Asking about a tag that is not defined logs an error naming it and gives false.</summary>
    public bool CompareTag(string tag)
    {
        if (string.Equals(_tag, tag, StringComparison.Ordinal))
            return true;
        if (!string.IsNullOrEmpty(tag))
            _scene.World.Tags.TryLookup(tag, out _); // logs a tag that is not defined
        return false;
    }

    // The finders check the tag once, then compare without looking it up again.
    internal bool HasTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new EngineException($"'{type.Name}' is not a component type that can be added to '{_name}'.");
        if (type == typeof(Transform))
            throw new EngineException($"'{_name}' already has its Transform.");
        return AddComponentCore((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentCore(Component component)
    {
        ThrowIfDestroyed();
        if (component is Transform)
            throw new EngineException($"'{_name}' already has its Transform.");
        AttachComponent(component);
        _scene.World.OnComponentAdded(this, component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component._gameObject = this;
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Adds this object's components of type <typeparamref name="T"/> to <paramref name="results"/> without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy)
            return null;
        foreach (var c in go._components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        foreach (var child in go._transform._children)
        {
            var found = FindInChildren<T>(child._gameObject!, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    internal static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy)
            return;
        foreach (var c in go._components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
        foreach (var child in go._transform._children)
            CollectInChildren(child._gameObject!, results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        for (var t = _transform; t is not null; t = t._parent)
        {
            var go = t._gameObject!;
            if (!includeInactive && !go.ActiveInHierarchy)
                continue;
            foreach (var c in go._components)
            {
                if (c is T found && !c.IsDestroyed)
                    return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t._parent)
        {
            var go = t._gameObject!;
            if (!includeInactive && !go.ActiveInHierarchy)
                continue;
            foreach (var c in go._components)
            {
                if (c is T found && !c.IsDestroyed)
                    list.Add(found);
            }
        }
        return list.ToArray();
    }

    /// <summary>The first active object with this name, or with this path of names ("Rig/Camera") from a root.</summary>
    public static GameObject? Find(string nameOrPath) => EngineLoop.Current.World.FindByName(nameOrPath);

    /// <summary>The first active object with the tag, in hierarchy order.</summary>
    public static GameObject? FindWithTag(string tag) => EngineLoop.Current.World.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        EngineLoop.Current.World.FindAllWithTag(tag);
}
