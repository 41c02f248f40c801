namespace Avez.Engine;

/// <summary>
/// The built-in resources: named object templates and data assets that code can load by name at run time.
/// Content registers what it ships here; tests register their own. Kept per engine loop.
/// </summary>
public static class Resources
{
    private static ResourceRegistry Registry => EngineLoop.Current.GetOrAddService<ResourceRegistry>();

    /// <summary>Makes <paramref name="asset"/> loadable under <paramref name="name"/>, replacing an earlier one.</summary>
    public static void Register(string name, object asset) => Registry.Register(name, asset);

    /// <summary>
    /// A resolver asked for names nobody registered (the content layer loads templates and assets on demand).
    /// Resolvers are asked in the order they were added; the first non-null answer is kept.
    /// </summary>
    public static void AddResolver(Func<string, Type, object?> resolver) => Registry.AddResolver(resolver);

    /// <summary>The resource of that name and type, or null when there is none.</summary>
    public static T? Load<T>(string name) where T : class => Registry.Load(name, typeof(T)) as T;

    public static object? Load(string name, Type type) => Registry.Load(name, type);
}

/// <summary>The per-loop store behind <see cref="Resources"/>.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _byName = new(StringComparer.Ordinal);
    private readonly List<Func<string, Type, object?>> _resolvers = new();

    public void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        _byName[name] = asset;
    }

    public void AddResolver(Func<string, Type, object?> resolver) => _resolvers.Add(resolver);

    public object? Load(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (_byName.TryGetValue(name, out var found) && type.IsInstanceOfType(found) && IsUsable(found))
            return found;
        foreach (var resolver in _resolvers)
        {
            var resolved = resolver(name, type);
            if (resolved is not null && type.IsInstanceOfType(resolved))
            {
                _byName[name] = resolved;
                return resolved;
            }
        }
        return null;
    }

    private static bool IsUsable(object asset) => asset is not EngineObject engineObject || engineObject.IsAlive;
}
