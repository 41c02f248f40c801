using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Avez.Engine.Rendering;

namespace Avez.Engine.Content;

/// <summary>
/// Reads one content file: its object trees (first every object and component is created, then fields are bound,
/// so a reference may point forward), its values, and the hooks of what it created. Every problem is reported
/// with the file and JSON path and reading goes on, so one pass finds them all.
/// </summary>
internal sealed class ContentFileReader
{
    /// <summary>Returned by <see cref="ReadValue"/> when the value was wrong; the error is already reported.</summary>
    public static readonly object Failed = new();

    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_fieldMaps = new();
    private static readonly string[] s_objectKeys = ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] s_componentKeys = ["$type", "$enabled"];
    private static readonly string[] s_recordKeys = ["$type"];
    private static readonly string[] s_callKeys = ["target", "component", "method", "argument"];

    private readonly List<GameObject> _roots = new();
    private readonly List<(object Target, JsonElement Element, JsonPath Path)> _pendingBinds = new();
    private readonly List<(object Target, JsonPath Path)> _hooked = new();

    public ContentFileReader(ContentLibrary library, string file)
    {
        Library = library;
        File = file;
    }

    public ContentLibrary Library { get; }

    public string File { get; }

    public int ErrorCount { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    public void Report(string path, string message)
    {
        ErrorCount++;
        Library.AddError(new ContentError(File, path, message));
    }

    private void Report(JsonPath path, string message) => Report(path.ToString(), message);

    // ---- object trees --------------------------------------------------------------------------------------

    /// <summary>Creates the objects of an array of object entries as roots of <paramref name="scene"/>.</summary>
    public void ReadRoots(JsonElement array, JsonPath path, Scene scene)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            Report(path, $"expected an array of objects, found {Describe(array)}");
            return;
        }
        var i = 0;
        foreach (var entry in array.EnumerateArray())
        {
            if (ReadObject(entry, path.Index(i), scene, null) is { } go)
                _roots.Add(go);
            i++;
        }
    }

    /// <summary>Creates one object entry (and its children) as a root of <paramref name="scene"/>.</summary>
    public GameObject? ReadRoot(JsonElement entry, JsonPath path, Scene scene)
    {
        var go = ReadObject(entry, path, scene, null);
        if (go is not null)
            _roots.Add(go);
        return go;
    }

    /// <summary>Binds every pending field, then runs the validation hooks and, for a clean file, the loaded hooks.</summary>
    public void Finish()
    {
        for (var i = 0; i < _pendingBinds.Count; i++)
        {
            var (target, element, path) = _pendingBinds[i];
            BindFields(target, element, path, s_componentKeys);
        }
        _pendingBinds.Clear();
        foreach (var (target, path) in _hooked)
        {
            if (target is not IContentValidated validated)
                continue;
            try
            {
                validated.ValidateContent(new Problems(this, path));
            }
            catch (Exception ex)
            {
                Report(path, $"{target.GetType().Name} failed while checking itself: {ex.Message}");
            }
        }
        if (ErrorCount == 0)
        {
            foreach (var (target, path) in _hooked)
            {
                if (target is not IContentLoaded loaded)
                    continue;
                try
                {
                    loaded.OnContentLoaded();
                }
                catch (Exception ex)
                {
                    Report(path, $"{target.GetType().Name} failed to finish loading: {ex.Message}");
                }
            }
        }
        _hooked.Clear();
    }

    private GameObject? ReadObject(JsonElement entry, JsonPath path, Scene scene, Transform? parent)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"expected an object entry, found {Describe(entry)}");
            return null;
        }
        string? name = null;
        if (entry.TryGetProperty("name", out var nameElement))
        {
            if (nameElement.ValueKind == JsonValueKind.String)
                name = nameElement.GetString();
            else
                Report(path.Property("name"), $"expected a string, found {Describe(nameElement)}");
        }

        GameObject go;
        var fromTemplate = false;
        if (entry.TryGetProperty("template", out var templateElement))
        {
            var templatePath = path.Property("template");
            if (templateElement.ValueKind != JsonValueKind.String)
            {
                Report(templatePath, $"expected a template name, found {Describe(templateElement)}");
                return null;
            }
            var templateName = templateElement.GetString()!;
            var template = Library.ResolveTemplate(templateName, this, templatePath);
            if (template is null)
                return null;
            go = EngineObject.Instantiate(template, parent);
            if (parent is null && !ReferenceEquals(go._scene, scene))
                go.Transform.MoveToScene(scene);
            go.Name = name ?? templateName;
            fromTemplate = true;
        }
        else
        {
            go = new GameObject(name ?? "GameObject", parent?.GameObject._scene ?? scene);
            if (parent is not null)
                go.Transform.SetParent(parent, false);
        }

        HashSet<Component>? claimed = null;
        foreach (var property in entry.EnumerateObject())
        {
            var value = property.Value;
            var at = path.Property(property.Name);
            switch (property.Name)
            {
                case "name":
                case "template":
                    break;
                case "tag":
                    if (value.ValueKind != JsonValueKind.String)
                        Report(at, $"expected a tag name, found {Describe(value)}");
                    else if (!TagRegistry.IsDefined(value.GetString()!))
                        Report(at, $"the tag '{value.GetString()}' is not defined");
                    else
                        go.Tag = value.GetString()!;
                    break;
                case "layer":
                    ReadLayer(go, value, at);
                    break;
                case "active":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        go.SetActive(value.GetBoolean());
                    else
                        Report(at, $"expected true or false, found {Describe(value)}");
                    break;
                case "position":
                    if (ReadValue(value, typeof(Vector3), at) is Vector3 position)
                        go.Transform.LocalPosition = position;
                    break;
                case "rotation":
                    if (ReadValue(value, typeof(Quaternion), at) is Quaternion rotation)
                        go.Transform.LocalRotation = rotation;
                    break;
                case "scale":
                    if (ReadValue(value, typeof(Vector3), at) is Vector3 scale)
                        go.Transform.LocalScale = scale;
                    break;
                case "components":
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        Report(at, $"expected an array of components, found {Describe(value)}");
                        break;
                    }
                    var c = 0;
                    foreach (var component in value.EnumerateArray())
                        ReadComponent(go, component, at.Index(c++), fromTemplate, ref claimed);
                    break;
                case "children":
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        Report(at, $"expected an array of objects, found {Describe(value)}");
                        break;
                    }
                    var k = 0;
                    foreach (var child in value.EnumerateArray())
                        ReadObject(child, at.Index(k++), scene, go.Transform);
                    break;
                default:
                    Report(at, $"unknown key '{property.Name}' on an object; expected one of {string.Join(", ", s_objectKeys)}");
                    break;
            }
        }
        return go;
    }

    private void ReadLayer(GameObject go, JsonElement value, JsonPath at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var layer = LayerMask.NameToLayer(value.GetString()!);
            if (layer < 0)
                Report(at, $"the layer '{value.GetString()}' is not defined");
            else
                go.Layer = layer;
        }
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var index) && index is >= 0 and <= 31)
        {
            go.Layer = index;
        }
        else
        {
            Report(at, $"expected a layer name or a layer number 0 to 31, found {Describe(value)}");
        }
    }

    private void ReadComponent(GameObject go, JsonElement entry, JsonPath path, bool fromTemplate, ref HashSet<Component>? claimed)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"expected a component entry, found {Describe(entry)}");
            return;
        }
        if (!entry.TryGetProperty("$type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            Report(path, "a component entry needs \"$type\" naming a registered component type");
            return;
        }
        var typePath = path.Property("$type");
        if (!Library.Registry.TryFind(typeElement.GetString()!, out var type, out var problem))
        {
            Report(typePath, problem);
            return;
        }
        if (!typeof(Component).IsAssignableFrom(type))
        {
            Report(typePath, $"'{typeElement.GetString()}' is a registered type but not a component");
            return;
        }

        Component? component = null;
        if (fromTemplate)
        {
            // On a template copy, an entry of a type the copy already has sets that component's fields.
            claimed ??= new HashSet<Component>(ReferenceEqualityComparer.Instance);
            foreach (var existing in go._components)
            {
                if (existing.GetType() == type && claimed.Add(existing))
                {
                    component = existing;
                    break;
                }
            }
        }
        if (component is null)
        {
            try
            {
                component = go.AddComponent(type);
            }
            catch (Exception ex) when (ex is EngineException or MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                Report(typePath, $"a {type.Name} could not be created: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
                return;
            }
            claimed?.Add(component);
        }

        if (entry.TryGetProperty("$enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                Report(path.Property("$enabled"), $"expected true or false, found {Describe(enabled)}");
            else if (component is Behaviour behaviour)
                behaviour.EnabledFlag = enabled.GetBoolean();
            else
                Report(path.Property("$enabled"), $"a {type.Name} has no enabled flag");
        }
        _pendingBinds.Add((component, entry, path));
        Track(component, path);
    }

    // ---- fields and values ---------------------------------------------------------------------------------

    /// <summary>Binds the properties of an object value to the serialised fields of <paramref name="target"/>.</summary>
    public void BindFields(object target, JsonElement obj, JsonPath path, string[] skip)
    {
        var type = target.GetType();
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"expected an object with the fields of {type.Name}, found {Describe(obj)}");
            return;
        }
        var fields = FieldMap(type);
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(skip, property.Name) >= 0)
                continue;
            var at = path.Property(property.Name);
            if (!fields.TryGetValue(property.Name, out var field))
            {
                Report(at, $"{type.Name} has no serialised field '{property.Name}'");
                continue;
            }
            object? value;
            if (field.FieldType == typeof(string) && field.IsDefined(typeof(ContentFileAttribute), inherit: false))
            {
                if (property.Value.ValueKind == JsonValueKind.Null)
                    value = null;
                else if (property.Value.ValueKind != JsonValueKind.String)
                {
                    Report(at, $"expected a file path inside the content folder, found {Describe(property.Value)}");
                    continue;
                }
                else if ((value = ResolveContentFile(property.Value.GetString()!, at)) is null)
                    continue;
            }
            else
            {
                value = ReadValue(property.Value, field.FieldType, at);
                if (ReferenceEquals(value, Failed))
                    continue;
            }
            field.SetValue(target, value);
        }
    }

    /// <summary>Reads a JSON value as a value of <paramref name="type"/>, or returns <see cref="Failed"/> after reporting why not.</summary>
    public object? ReadValue(JsonElement value, Type type, JsonPath path)
    {
        if (Library.Registry.FindValueReader(type) is { } custom)
            return ReadCustom(custom, value, type, path);

        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null)
                return null;
            return Fail(path, $"expected {KindName(type)}, found null");
        }
        if (underlying is not null)
            type = underlying;

        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : Fail(path, $"expected a string, found {Describe(value)}");
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : Fail(path, $"expected true or false, found {Describe(value)}");
        if (type == typeof(float) || type == typeof(double))
            return ReadReal(value, type, path);
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
            return ReadInteger(value, type, path);
        if (type.IsEnum)
            return ReadEnum(value, type, path);
        if (type == typeof(Vector2))
            return ReadFloats(value, path, 2, 2, "[x, y]") is { } v2 ? new Vector2(v2[0], v2[1]) : Failed;
        if (type == typeof(Vector3))
            return ReadFloats(value, path, 3, 3, "[x, y, z]") is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : Failed;
        if (type == typeof(Vector4))
            return ReadFloats(value, path, 4, 4, "[x, y, z, w]") is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : Failed;
        if (type == typeof(Quaternion))
            return ReadFloats(value, path, 3, 3, "Euler angles in degrees [x, y, z]") is { } e ? Rotations.Euler(e[0], e[1], e[2]) : Failed;
        if (type == typeof(Rect))
            return ReadFloats(value, path, 4, 4, "[x, y, width, height]") is { } r ? new Rect(r[0], r[1], r[2], r[3]) : Failed;
        if (type == typeof(Color))
            return ReadColor(value, path);
        if (type == typeof(LayerMask))
            return ReadLayerMask(value, path);
        if (type == typeof(SceneEvent))
            return ReadSceneEvent(value, path);
        if (type == typeof(SceneEventCall))
            return ReadSceneEventCall(value, path);
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ReadObjectReference(value, type, path);
        if (type.IsArray)
            return ReadArray(value, type, path);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
                return ReadList(value, type, path);
            if (definition == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
                return ReadDictionary(value, type, path);
        }
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(object) || type == typeof(Type) || typeof(MemberInfo).IsAssignableFrom(type))
            return Fail(path, $"fields of type {type.Name} cannot be set from content");
        if (value.ValueKind == JsonValueKind.String && !type.IsValueType)
            return ResolveAsset(value.GetString()!, type, path) ?? Failed;
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("$asset", out var asset))
            {
                if (asset.ValueKind != JsonValueKind.String)
                    return Fail(path.Property("$asset"), $"expected an asset name, found {Describe(asset)}");
                return ResolveAsset(asset.GetString()!, type, path) ?? Failed;
            }
            if (value.TryGetProperty("$ref", out _) || value.TryGetProperty("$template", out _))
                return Fail(path, $"a reference to an object cannot go into a {type.Name} field");
            return ReadRecord(value, type, path);
        }
        return Fail(path, $"expected {KindName(type)}, found {Describe(value)}");
    }

    private object? ReadCustom(ContentValueReader reader, JsonElement value, Type type, JsonPath path)
    {
        var before = ErrorCount;
        object? result;
        try
        {
            result = reader(new ContentReadContext(this, path), value, type);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return Fail(path, $"the {type.Name} could not be read: {ex.Message}");
        }
        if (ErrorCount != before)
            return Failed;
        if (result is not null && !type.IsInstanceOfType(result))
            return Fail(path, $"the reader for {type.Name} returned a {result.GetType().Name}");
        return result;
    }

    private object ReadReal(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Number)
            return Fail(path, $"expected a number, found {Describe(value)}");
        var d = value.GetDouble();
        if (type == typeof(double))
            return d;
        var f = (float)d;
        return float.IsFinite(f) ? f : Fail(path, $"{value.GetRawText()} is too large for a float");
    }

    private object ReadInteger(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Number)
            return Fail(path, $"expected a whole number, found {Describe(value)}");
        try
        {
            if (value.TryGetInt64(out var l))
                return Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            if (value.TryGetUInt64(out var u))
                return Convert.ChangeType(u, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
        }
        return Fail(path, $"expected a whole number that fits a {type.Name}, found {value.GetRawText()}");
    }

    private object ReadEnum(JsonElement value, Type type, JsonPath path)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            if (flags)
            {
                ulong bits = 0;
                foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!TryMember(type, part, out var member))
                        return Fail(path, EnumProblem(type, part));
                    bits |= Convert.ToUInt64(member, System.Globalization.CultureInfo.InvariantCulture);
                }
                return Enum.ToObject(type, bits);
            }
            return TryMember(type, text, out var single) ? single : Fail(path, EnumProblem(type, text));
        }
        if (flags && value.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || !TryMember(type, item.GetString()!, out var member))
                    return Fail(path.Index(i), EnumProblem(type, item.ToString()));
                bits |= Convert.ToUInt64(member, System.Globalization.CultureInfo.InvariantCulture);
                i++;
            }
            return Enum.ToObject(type, bits);
        }
        return Fail(path, $"expected a member name of {type.Name}, found {Describe(value)}");
    }

    private static bool TryMember(Type type, string name, out object member)
    {
        // By declared name only: no numbers, no case folding, so a typo never lands on some other member.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.Name == name)
            {
                member = field.GetValue(null)!;
                return true;
            }
        }
        member = null!;
        return false;
    }

    private static string EnumProblem(Type type, string found)
    {
        var names = Enum.GetNames(type);
        var list = names.Length <= 16 ? string.Join(", ", names) : string.Join(", ", names.Take(16)) + ", ...";
        return $"'{found}' is not a member of {type.Name}; expected one of {list}";
    }

    private float[]? ReadFloats(JsonElement value, JsonPath path, int min, int max, string shape)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Report(path, $"expected {shape}, found {Describe(value)}");
            return null;
        }
        var length = value.GetArrayLength();
        if (length < min || length > max)
        {
            Report(path, $"expected {shape}, found an array of {length}");
            return null;
        }
        var result = new float[length];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite((float)item.GetDouble()))
            {
                Report(path.Index(i), $"expected a number, found {Describe(item)}");
                return null;
            }
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    private object ReadColor(JsonElement value, JsonPath path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHtml(value.GetString()!, out var parsed)
                ? parsed
                : Fail(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found '{value.GetString()}'");
        }
        var c = ReadFloats(value, path, 3, 4, "a colour [r, g, b] or [r, g, b, a] (0 to 1) or \"#RRGGBB\"");
        if (c is null)
            return Failed;
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private object ReadLayerMask(JsonElement value, JsonPath path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var bits))
            return new LayerMask(bits);
        if (value.ValueKind != JsonValueKind.Array)
            return Fail(path, $"expected an array of layer names, found {Describe(value)}");
        var mask = 0;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var layer = item.ValueKind == JsonValueKind.String ? LayerMask.NameToLayer(item.GetString()!) : -1;
            if (layer < 0)
                return Fail(path.Index(i), $"expected a defined layer name, found {Describe(item)}");
            mask |= 1 << layer;
            i++;
        }
        return new LayerMask(mask);
    }

    private object ReadArray(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            return Fail(path, $"expected an array, found {Describe(value)}");
        var elementType = type.GetElementType()!;
        if (type.GetArrayRank() != 1)
            return Fail(path, $"fields of type {type.Name} cannot be set from content");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var element = ReadValue(item, elementType, path.Index(i));
            if (ReferenceEquals(element, Failed))
                ok = false;
            else
                array.SetValue(element, i);
            i++;
        }
        return ok ? array : Failed;
    }

    private object ReadList(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            return Fail(path, $"expected an array, found {Describe(value)}");
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type, value.GetArrayLength())!;
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var element = ReadValue(item, elementType, path.Index(i++));
            if (ReferenceEquals(element, Failed))
                ok = false;
            else
                list.Add(element);
        }
        return ok ? list : Failed;
    }

    private object ReadDictionary(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Object)
            return Fail(path, $"expected an object of named values, found {Describe(value)}");
        var valueType = type.GetGenericArguments()[1];
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        var ok = true;
        foreach (var property in value.EnumerateObject())
        {
            var element = ReadValue(property.Value, valueType, path.Property(property.Name));
            if (ReferenceEquals(element, Failed))
                ok = false;
            else
                dictionary[property.Name] = element;
        }
        return ok ? dictionary : Failed;
    }

    private object? ReadRecord(JsonElement value, Type type, JsonPath path)
    {
        var concrete = type;
        if (value.TryGetProperty("$type", out var typeElement))
        {
            var typePath = path.Property("$type");
            if (typeElement.ValueKind != JsonValueKind.String)
                return Fail(typePath, $"expected a registered type name, found {Describe(typeElement)}");
            if (!Library.Registry.TryFind(typeElement.GetString()!, out concrete, out var problem))
                return Fail(typePath, problem);
            if (!type.IsAssignableFrom(concrete))
                return Fail(typePath, $"'{typeElement.GetString()}' is not a {type.Name}");
        }
        else if (type.IsAbstract || type.IsInterface)
        {
            return Fail(path, $"a {type.Name} value needs \"$type\" naming one of its registered types");
        }
        else if (!type.IsValueType && !type.IsDefined(typeof(SerializableAttribute), inherit: false) && !Library.Registry.IsRegistered(type))
        {
            return Fail(path, $"fields of type {type.Name} cannot be set from content (it is neither a registered type nor a serialisable record)");
        }
        if (typeof(EngineObject).IsAssignableFrom(concrete))
            return Fail(path, $"a {concrete.Name} cannot be written inline");

        object instance;
        try
        {
            instance = CreateInstance(concrete);
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException or NotSupportedException or ArgumentException)
        {
            return Fail(path, $"a {concrete.Name} could not be created: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
        }
        BindFields(instance, value, path, s_recordKeys);
        Track(instance, path);
        return instance;
    }

    internal static object CreateInstance(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    // ---- references ----------------------------------------------------------------------------------------

    private object? ReadObjectReference(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("$ref", out var reference))
            {
                if (reference.ValueKind != JsonValueKind.String)
                    return Fail(path.Property("$ref"), $"expected a path of object names, found {Describe(reference)}");
                var target = FindByPath(reference.GetString()!, path.Property("$ref"));
                return target is null ? Failed : ConvertReference(target, type, $"the object '{reference.GetString()}'", path);
            }
            if (value.TryGetProperty("$template", out var template))
            {
                if (template.ValueKind != JsonValueKind.String)
                    return Fail(path.Property("$template"), $"expected a template name, found {Describe(template)}");
                var root = Library.ResolveTemplate(template.GetString()!, this, path.Property("$template"));
                return root is null ? Failed : ConvertReference(root, type, $"the template '{template.GetString()}'", path);
            }
        }
        return Fail(path, $"expected {{\"$ref\": \"Path/To/Object\"}}, {{\"$template\": \"Name\"}} or null for a {type.Name} field, found {Describe(value)}");
    }

    private object ConvertReference(GameObject go, Type type, string what, JsonPath path)
    {
        if (type == typeof(GameObject) || type == typeof(EngineObject))
            return go;
        if (type == typeof(Transform))
            return go.Transform;
        return go.GetComponent(type) ?? Fail(path, $"{what} has no {type.Name}");
    }

    private GameObject? FindByPath(string text, JsonPath at)
    {
        var segments = text.Split('/');
        if (segments.Any(s => s.Length == 0))
        {
            Report(at, $"'{text}' is not a path of object names (\"Root/Child\")");
            return null;
        }
        GameObject? current = null;
        for (var i = 0; i < segments.Length; i++)
        {
            GameObject? found = null;
            var matches = 0;
            IEnumerable<GameObject> candidates = current is null ? _roots : current.Transform._children.Select(t => t._gameObject!);
            foreach (var candidate in candidates)
            {
                if (candidate.Name != segments[i])
                    continue;
                found ??= candidate;
                matches++;
            }
            var sofar = string.Join('/', segments.Take(i + 1));
            if (found is null)
            {
                Report(at, $"there is no object '{sofar}' in this file");
                return null;
            }
            if (matches > 1)
            {
                Report(at, $"'{sofar}' names {matches} objects in this file; give them different names");
                return null;
            }
            current = found;
        }
        return current;
    }

    internal object? ResolveAsset(string name, Type type, JsonPath path)
    {
        if (type == typeof(Mesh) && Enum.TryParse<PrimitiveType>(name, ignoreCase: false, out var primitive) && Enum.IsDefined(primitive))
            return Mesh.GetPrimitive(primitive);
        var asset = Library.ResolveAsset(name, type, out var problem);
        if (asset is null)
            Report(path, problem);
        return asset;
    }

    internal string? ResolveContentFile(string relative, JsonPath path)
    {
        var full = Library.Source.Resolve(relative);
        if (full is null)
        {
            Report(path, $"'{relative}' leads outside the content folder; name files relative to it");
            return null;
        }
        if (!Library.Source.Exists(relative))
        {
            Report(path, $"there is no file '{relative}' in the content folder");
            return null;
        }
        return full;
    }

    // ---- scene events --------------------------------------------------------------------------------------

    private object ReadSceneEvent(JsonElement value, JsonPath path)
    {
        var calls = value;
        var callsPath = path;
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in value.EnumerateObject())
            {
                if (property.Name != "Calls")
                    Report(path.Property(property.Name), $"SceneEvent has no serialised field '{property.Name}'");
            }
            if (!value.TryGetProperty("Calls", out calls))
                return new SceneEvent();
            callsPath = path.Property("Calls");
        }
        var list = ReadList(calls, typeof(List<SceneEventCall>), callsPath);
        return ReferenceEquals(list, Failed) ? Failed : new SceneEvent { Calls = (List<SceneEventCall>)list };
    }

    private object ReadSceneEventCall(JsonElement value, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Object)
            return Fail(path, $"expected a call {{\"target\", \"component\", \"method\", \"argument\"}}, found {Describe(value)}");
        var ok = true;
        foreach (var property in value.EnumerateObject())
        {
            if (Array.IndexOf(s_callKeys, property.Name) < 0)
            {
                Report(path.Property(property.Name), $"unknown key '{property.Name}' on a scene event call; expected one of {string.Join(", ", s_callKeys)}");
                ok = false;
            }
        }

        GameObject? target = null;
        if (!value.TryGetProperty("target", out var targetElement))
        {
            Report(path, "a scene event call needs a \"target\" object");
            ok = false;
        }
        else if (targetElement.ValueKind == JsonValueKind.String)
        {
            target = FindByPath(targetElement.GetString()!, path.Property("target"));
            ok &= target is not null;
        }
        else
        {
            var read = ReadObjectReference(targetElement, typeof(GameObject), path.Property("target"));
            target = read as GameObject;
            ok &= target is not null;
        }

        Type? componentType = null;
        if (!value.TryGetProperty("component", out var componentElement) || componentElement.ValueKind != JsonValueKind.String)
        {
            Report(path.Property("component"), "a scene event call needs \"component\" naming a registered component type");
            ok = false;
        }
        else if (!Library.Registry.TryFind(componentElement.GetString()!, out var found, out var problem))
        {
            Report(path.Property("component"), problem);
            ok = false;
        }
        else if (!typeof(Component).IsAssignableFrom(found))
        {
            Report(path.Property("component"), $"'{componentElement.GetString()}' is not a component");
            ok = false;
        }
        else
        {
            componentType = found;
            if (target is not null && target.GetComponent(found) is null)
            {
                Report(path.Property("component"), $"the object '{target.Name}' has no {found.Name}");
                ok = false;
            }
        }

        var hasArgument = value.TryGetProperty("argument", out var argumentElement);
        SceneEventMethod? method = null;
        if (!value.TryGetProperty("method", out var methodElement) || methodElement.ValueKind != JsonValueKind.String)
        {
            Report(path.Property("method"), "a scene event call needs \"method\" naming a public method of the component");
            ok = false;
        }
        else if (componentType is not null)
        {
            method = SceneEventMethod.Find(componentType, methodElement.GetString()!, hasArgument, out var problem);
            if (method is null)
            {
                Report(path.Property("method"), problem);
                ok = false;
            }
        }

        object? argument = null;
        if (method?.ParameterType is { } parameterType)
        {
            argument = ReadValue(argumentElement, parameterType, path.Property("argument"));
            ok &= !ReferenceEquals(argument, Failed);
        }
        return ok ? new SceneEventCall(target, method!, argument) : Failed;
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    internal void Track(object target, JsonPath path)
    {
        if (target is IContentValidated or IContentLoaded)
            _hooked.Add((target, path));
    }

    private object Fail(JsonPath path, string message)
    {
        Report(path, message);
        return Failed;
    }

    private static Dictionary<string, FieldInfo> FieldMap(Type type) =>
        s_fieldMaps.GetOrAdd(type, t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var field in ObjectCloner.SerializedFields(t))
                map.TryAdd(field.Name, field);   // a base field keeps its name when a subclass hides it
            return map;
        });

    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(value.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(value.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static string KindName(Type type)
    {
        if (type == typeof(string))
            return "a string";
        if (type.IsPrimitive)
            return "a number";
        if (type.IsEnum)
            return $"a member name of {type.Name}";
        return $"a {type.Name}";
    }

    private sealed class Problems : IContentProblems
    {
        private readonly ContentFileReader _reader;
        private readonly JsonPath _path;

        public Problems(ContentFileReader reader, JsonPath path)
        {
            _reader = reader;
            _path = path;
        }

        public void Report(string relativePath, string message) => _reader.Report(_path.Append(relativePath), message);
    }
}
