using System.Reflection;
using Avez.Engine.Rendering;

namespace Avez.Engine.Content;

/// <summary>
/// The table of what content may create. A content file names a component, action, record or asset type by the
/// name it was registered under; any other name is a content error. Nothing is ever looked up "by any type name".
/// <para>
/// Ways in, for every layer: mark a type <see cref="ContentTypeAttribute"/> and have its assembly scanned with
/// <see cref="RegisterAssembly"/>; or call <see cref="Register(Type, string?)"/>; implement
/// <see cref="IContentModule"/> to add asset kinds (<see cref="RegisterAssetKind"/>) and value formats
/// (<see cref="RegisterValueReader"/>). A new registry already holds the engine's own types and assets
/// (mesh filters and renderers, cameras, materials, textures, sprites, primitive meshes) and everything the
/// engine assembly marks.
/// </para>
/// Fill a registry at start-up, then share it read-only between loaders.
/// </summary>
public sealed class ContentRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = new();
    private readonly Dictionary<Type, ContentValueReader> _valueReaders = new();
    private readonly Dictionary<Type, ContentAssetReader> _assetReaders = new();
    private readonly HashSet<Assembly> _scanned = new();
    private readonly List<ContentSceneCheck> _sceneChecks = new();
    private readonly Dictionary<string, Type> _templateRoots = new(StringComparer.Ordinal);
    private readonly List<Action> _loopSetups = new();

    public ContentRegistry()
    {
        Register(typeof(MeshFilter));
        Register(typeof(MeshRenderer));
        Register(typeof(Camera));
        BuiltInAssets.Register(this);
        RegisterAssembly(typeof(ContentRegistry).Assembly);
    }

    /// <summary>A registry with the engine's types and the given assemblies scanned.</summary>
    public static ContentRegistry Create(params Assembly[] assemblies)
    {
        var registry = new ContentRegistry();
        foreach (var assembly in assemblies)
            registry.RegisterAssembly(assembly);
        return registry;
    }

    /// <summary>Every registered type with the name content uses for it.</summary>
    public IReadOnlyDictionary<Type, string> Types => _names;

    /// <summary>
    /// Registers every type of the assembly marked <see cref="ContentTypeAttribute"/>, then runs its
    /// <see cref="IContentModule"/> classes. Scanning the same assembly twice does nothing.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_scanned.Add(assembly))
            return;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t is not null).ToArray()!;
        }
        var modules = new List<Type>();
        foreach (var type in types)
        {
            if (type.GetCustomAttribute<ContentTypeAttribute>(inherit: false) is { } attribute)
                Register(type, attribute.Name);
            if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(IContentModule).IsAssignableFrom(type))
                modules.Add(type);
        }
        foreach (var module in modules.OrderBy(t => t.FullName, StringComparer.Ordinal))
            ((IContentModule)Activator.CreateInstance(module, nonPublic: true)!).Register(this);
    }

    /// <summary>
    /// Registers a type under <paramref name="name"/> (its class name when null); it can also always be named by
    /// its full name. Two types under one short name make that name ambiguous: content must then use the full name.
    /// </summary>
    /// <exception cref="ArgumentException">The type is abstract, generic, or already registered under another name.</exception>
    public void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new ArgumentException($"'{type.FullName}' cannot be created, so it cannot be a content type.", nameof(type));
        if (type == typeof(Transform) || type == typeof(GameObject))
            throw new ArgumentException("Transforms and game objects are written as objects, not as content types.", nameof(type));
        name ??= type.Name;
        if (string.IsNullOrWhiteSpace(name) || name.StartsWith('$'))
            throw new ArgumentException($"'{name}' is not a usable content type name.", nameof(name));
        if (_names.TryGetValue(type, out var existing))
        {
            if (existing == name)
                return;
            throw new ArgumentException($"'{type.FullName}' is already registered as '{existing}'.", nameof(type));
        }
        _names[type] = name;
        AddName(name, type);
        if (type.FullName is { } full && full != name)
            AddName(full.Replace('+', '.'), type);
    }

    /// <summary>Registers <typeparamref name="T"/> under its class name or the given name.</summary>
    public void Register<T>(string? name = null) => Register(typeof(T), name);

    /// <summary>
    /// Registers an asset kind: entries of asset files whose "$type" names <paramref name="assetType"/> are built by
    /// <paramref name="reader"/>, and fields of that type take the asset's name. A registered class without a reader
    /// of its own is still an asset kind: its entry's keys bind to its fields.
    /// </summary>
    public void RegisterAssetKind(Type assetType, ContentAssetReader reader, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Register(assetType, name);
        _assetReaders[assetType] = reader;
    }

    /// <summary>Registers a format of its own for fields of <paramref name="valueType"/> (and its subtypes).</summary>
    public void RegisterValueReader(Type valueType, ContentValueReader reader)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        ArgumentNullException.ThrowIfNull(reader);
        _valueReaders[valueType] = reader;
    }

    /// <summary>Adds a check run over every scene file once it is built (by the loader and by a content check).</summary>
    public void RegisterSceneCheck(ContentSceneCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _sceneChecks.Add(check);
    }

    internal IReadOnlyList<ContentSceneCheck> SceneChecks => _sceneChecks;

    /// <summary>
    /// Adds what every loop that reads content through this registry needs defined first (a layer's tags and layer
    /// names, which belong to a loop). It runs now when a loop is running, and again for each library opened in a
    /// loop, so a registry made once and used by many loops checks their content alike.
    /// </summary>
    public void RegisterLoopSetup(Action setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        _loopSetups.Add(setup);
        if (EngineLoop.CurrentOrNull is not null)
            setup();
    }

    internal void RunLoopSetups()
    {
        foreach (var setup in _loopSetups)
            setup();
    }

    /// <summary>
    /// Says that code loads the template <paramref name="name"/> by name and uses its root's
    /// <paramref name="component"/>: a template of that name without one is a content error.
    /// </summary>
    public void RequireTemplateRoot(string name, Type component)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(component);
        _templateRoots[name] = component;
    }

    internal Type? RequiredTemplateRoot(string name) => _templateRoots.GetValueOrDefault(name);

    /// <summary>Whether <paramref name="type"/> may be created from content.</summary>
    public bool IsRegistered(Type type) => _names.ContainsKey(type);

    /// <summary>The name content uses for a registered type, or null.</summary>
    public string? NameOf(Type type) => _names.TryGetValue(type, out var name) ? name : null;

    /// <summary>Finds a registered type by its content name; on failure <paramref name="problem"/> says why.</summary>
    public bool TryFind(string name, out Type type, out string problem)
    {
        type = null!;
        if (!_byName.TryGetValue(name, out var list))
        {
            problem = $"'{name}' is not a registered content type";
            return false;
        }
        if (list.Count > 1)
        {
            problem = $"'{name}' names several content types ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return false;
        }
        type = list[0];
        problem = "";
        return true;
    }

    internal ContentAssetReader? FindAssetReader(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (_assetReaders.TryGetValue(t, out var reader))
                return reader;
        }
        return null;
    }

    internal ContentValueReader? FindValueReader(Type type)
    {
        if (_valueReaders.Count == 0)
            return null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (_valueReaders.TryGetValue(t, out var reader))
                return reader;
        }
        return null;
    }

    private void AddName(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list))
            _byName[name] = list = new List<Type>(1);
        if (!list.Contains(type))
            list.Add(type);
    }
}
