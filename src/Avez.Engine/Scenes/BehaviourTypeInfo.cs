/*
 * Works out by reflection, on the first request for a behaviour type, its order and its overridden
 * per-frame methods, then answers later requests from a cache shared by the whole process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Avez.Engine;

/// <summary>What the engine needs to know about a behaviour type: its update order and which per-frame methods it overrides.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    public int Order { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasPostRender { get; private init; }

    public static BehaviourTypeInfo Get(Type type) => s_cache.GetOrAdd(type, Create);

    private static BehaviourTypeInfo Create(Type type) => new()
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasPostRender = Overrides(type, "OnPostRender"),
    };

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts. A method that hides Update with
        // "new" does not: its base definition is itself, not the one declared in Behaviour.
        return method is not null && method.DeclaringType != typeof(Behaviour) && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}
