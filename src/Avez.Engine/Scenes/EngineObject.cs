using System.Numerics;
using System.Runtime.CompilerServices;

namespace Avez.Engine;

/// <summary>
/// Base of everything that lives in the scene graph (<see cref="GameObject"/> and <see cref="Component"/>).
/// A destroyed object compares equal to <c>null</c> and <see cref="IsAlive"/> turns false, as in other game engines,
/// so stale references read as gone. Using a destroyed object's members throws <see cref="ObjectDestroyedException"/>.
/// </summary>
public abstract class EngineObject
{
    // Written by the world alone; see LifecycleState.
    internal LifecycleState _state;

    /// <summary>The name of the object (a component shares its game object's name).</summary>
    public abstract string Name { get; set; }

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed => (_state & LifecycleState.Destroyed) != 0;

    internal bool Has(LifecycleState state) => (_state & state) != 0;

    /// <summary>True when <paramref name="obj"/> is a live object: neither null nor destroyed.</summary>
    public static bool IsValid([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new ObjectDestroyedException(SafeName, GetType().Name);
    }

    internal abstract string SafeName { get; }

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        EngineLoop.Current.World.Destroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        EngineLoop.Current.World.DestroyNow(obj);
    }

    /// <summary>Moves the root object (or a component's root object) to the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => EngineLoop.Current.World.DontDestroyOnLoad(obj);

    /// <summary>
    /// Copies a template or live object with its children. References inside the copied tree point to the copies,
    /// references outside stay; the copy of the root is named after the original with "(Clone)" appended.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        EngineLoop.Current.World.Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        EngineLoop.Current.World.Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        EngineLoop.Current.World.Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>
    /// Like <see cref="Instantiate{T}(T, Vector3, Quaternion, Transform?)"/>, but the copy's root is switched off, so
    /// nothing of it wakes until it is switched on: the copying can be done ahead of the frame that needs the copy.
    /// </summary>
    public static T InstantiateSwitchedOff<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        EngineLoop.Current.World.Cloner.Instantiate(original, null, false, position, rotation, switchedOff: true);

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        EngineLoop.Current.World.CollectComponents(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> to <paramref name="results"/>, in hierarchy order, without allocating.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        EngineLoop.Current.World.CollectComponents(results, includeInactive);

    /// <summary>
    /// Every enabled <typeparamref name="T"/> on an active object, in hierarchy order, as a list the engine keeps up to
    /// date as behaviours are enabled and disabled: reading it each frame costs nothing while nothing changes.
    /// </summary>
    public static BehaviourRegistry<T> Registry<T>() where T : Behaviour => EngineLoop.Current.World.Registry<T>();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineLoop.Current.World.FindFirstComponent<T>(includeInactive);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (ReferenceEquals(a, b))
            return true;
        var aGone = a is null || a.IsDestroyed;
        var bGone = b is null || b.IsDestroyed;
        return aGone && bGone;
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) =>
        obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{SafeName} ({GetType().Name})";
}
