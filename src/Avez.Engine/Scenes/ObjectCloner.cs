/*
 * Copies a game object with its components and children in two passes, while the world is
 * suspended. CopyTree first builds the new objects and records each source and its copy in a map.
 * CopyFields then fills the components through CopyValue, which uses that finished map to redirect
 * references. Parenting, the requested pose and the switched-off flag follow before the world
 * resumes. How a value is copied depends on its runtime type, and that choice and the field lists
 * are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Avez.Engine;

/// <summary>
/// Deep copies of object trees. Serialised fields (public instance fields, and private ones marked
/// <see cref="SerializeFieldAttribute"/>) are copied; a reference to an object or component inside the copied
/// tree is pointed at its copy, a reference outside it stays; lists, arrays and [Serializable] plain records are
/// copied with their contents; assets (meshes, materials, sounds) are shared.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>
    /// Counts nested records and structs, not lists or arrays. A record reached at this depth is
    /// shared instead of copied, which ends the recursion when records refer to each other: one
    /// that points at itself yields 16 copies, and the last points at the source.
    /// </summary>
    private const int MaxRecordDepth = 16;
    /// <summary>
    /// Static, so reflection runs about once per type for all cloners; the concurrent dictionary
    /// lets loops on different threads share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();
    private readonly World _world;

    public ObjectCloner(World world) => _world = world;

    /// <summary>
    /// How CopyValue treats a value. Immutable and Shared both hand it back as it is; Struct is a
    /// value type with at least one field that may need copying or remapping.
    /// </summary>
    private enum ValueKind
    {
        Immutable,
        EngineObject,
        Array,
        List,
        Record,
        Struct,
        Shared,
    }

    public T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation,
        bool switchedOff = false)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        // The whole game object is copied even when a component is passed in; the return value is
        // then that component's counterpart, looked up in the map.
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new EngineException($"'{original.SafeName}' cannot be instantiated."),
        };
        parent?.ThrowIfDestroyed();

        // Keyed by identity, so an equality defined on the objects cannot merge two of them into
        // one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var targetScene = parent?.GameObject._scene ?? _world.CreationScene;
        // A copy without a parent must not stay among the templates, so it goes to the active
        // scene. With a parent it follows the parent's scene, even into the template scene.
        if (targetScene.IsTemplate && parent is null)
            targetScene = _world.ActiveScene;

        _world.Suspend();
        GameObject copyRoot;
        try
        {
            copyRoot = CopyTree(sourceRoot, targetScene, map);
            copyRoot.Name = sourceRoot.Name + "(Clone)";
            // Needs the complete map: a component may refer to one further down the tree, whose
            // copy must exist already. Transforms are left out because CopyTree has set their pose
            // and SetParent builds their links.
            foreach (var pair in map)
            {
                if (pair.Key is Component source && pair.Key is not Transform)
                    CopyFields(source, pair.Value, map);
            }

            var t = copyRoot.Transform;
            // The copy is still a root holding the source's local pose, so that is the world pose
            // which worldPositionStays keeps. With a source at local (2,0,0) and a parent at
            // (10,0,0) unturned and unscaled, true leaves the copy at world (2,0,0), false puts it
            // at (12,0,0).
            if (parent is not null)
                t.SetParent(parent, worldPositionStays);
            // Set after parenting, since the setter converts the world position into the parent's
            // space.
            if (position.HasValue)
                t.Position = position.Value;
            if (rotation.HasValue)
                t.Rotation = rotation.Value;
            // Off before anything of it wakes: it wakes when it is switched on.
            if (switchedOff)
                copyRoot._activeSelf = false;
        }
        finally
        {
            // Runs when copying throws too, so a failed copy does not leave the world suspended.
            _world.Resume();
        }

        return (T)map[original];
    }

    /// <summary>
    /// Copies one object, then its children recursively, adding every copy to the map but no
    /// serialised field values yet.
    /// </summary>
    private GameObject CopyTree(GameObject source, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy._activeSelf = source._activeSelf;
        map[source] = copy;
        // The new game object brings its own transform, so the two are paired here and the loop
        // below skips transforms.
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalPoseFrom(source.Transform);

        foreach (var component in source._components)
        {
            if (component is Transform || component.IsDestroyed)
                continue;
            var clone = (Component)CreateInstance(component.GetType());
            // Field collection stops short of Behaviour, so CopyFields would not carry this flag
            // over.
            if (clone is Behaviour cb && component is Behaviour sb)
                cb.EnabledFlag = sb.EnabledFlag;
            copy.AttachComponent(clone);
            map[component] = clone;
            _world.OnComponentAdded(copy, clone);
        }

        foreach (var child in source.Transform._children)
        {
            if (child.IsDestroyed)
                continue;
            var childCopy = CopyTree(child._gameObject!, scene, map);
            // Passing false keeps the local pose just copied. Each child is appended last, so the
            // order of the source's children is preserved.
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static object CreateInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            // Without a parameterless constructor the object is made with no constructor or field
            // initialiser run; fields that are not serialised stay zero or null.
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        foreach (var field in SerializedFields(source.GetType()))
        {
            var value = field.GetValue(source);
            field.SetValue(target, CopyValue(value, map, depth));
        }
    }

    /// <summary>
    /// Goes by the runtime type, not the field's declared type, so a field declared as a base class
    /// gets a copy of the derived class.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        switch (KindOf(type))
        {
            case ValueKind.Immutable:
            case ValueKind.Shared:
                return value;
            case ValueKind.EngineObject:
                // Not in the map means outside the copied tree, and the reference stays on the
                // same object.
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case ValueKind.Array:
            {
                var array = (Array)value;
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), map, depth), i);
                return copy;
            }
            case ValueKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                foreach (var item in list)
                    copy.Add(CopyValue(item, map, depth));
                return copy;
            }
            case ValueKind.Record:
            {
                if (depth >= MaxRecordDepth)
                    return value;
                var copy = CreateInstance(type);
                CopyFields(value, copy, map, depth + 1);
                return copy;
            }
            case ValueKind.Struct:
            {
                // value is a boxed copy already; rewrite the fields that need remapping in place.
                CopyFields(value, value, map, depth + 1);
                return value;
            }
            default:
                return value;
        }
    }

    private static ValueKind KindOf(Type type) => s_kinds.GetOrAdd(type, Classify);

    private static ValueKind Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
            return ValueKind.Immutable;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ValueKind.EngineObject;
        if (type.IsArray)
            return ValueKind.Array;
        // Must come before the record test: List<T> is itself marked [Serializable], and as a
        // record its private storage would be skipped, leaving an empty copy.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ValueKind.List;
        // A struct of plain fields, such as three floats, is already complete in its box. One
        // holding a reference to a game object is a Struct, so that the reference can be remapped.
        if (type.IsValueType)
            return SerializedFields(type).All(f => IsPlainValue(f.FieldType)) ? ValueKind.Immutable : ValueKind.Struct;
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type))
            return ValueKind.Record;
        return ValueKind.Shared;
    }

    /// <summary>
    /// Looks through nested structs, which ends because a struct cannot contain itself. A string
    /// does not count as plain here, so a struct with one takes the field-by-field path.
    /// </summary>
    private static bool IsPlainValue(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(decimal) ||
        (type.IsValueType && SerializedFields(type).All(f => IsPlainValue(f.FieldType)));

    /// <summary>The serialised instance fields of a type and its bases, base fields first, up to the engine's own base classes.</summary>
    internal static FieldInfo[] SerializedFields(Type type) => s_fields.GetOrAdd(type, CollectSerializedFields);

    private static FieldInfo[] CollectSerializedFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        // The walk went from derived to base; reversing it puts base fields first.
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Asked level by level because reflection on a derived type does not return the
            // private fields of its bases.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    continue;
                // Callbacks are not carried over, so a copied class instance does not call the
                // source's subscribers.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    continue;
                var serialised = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false);
                // Value types: every field counts (a struct is copied whole).
                if (serialised || type.IsValueType)
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
