/*
 * Turns JSON values into typed values by reflection and stores them in an object's serialised
 * fields. BindFields matches property names to fields and passes each value to ReadValue, which
 * picks a reader by type. Collections come back through ReadElement, and ReadRecord builds a
 * nested object and calls BindFields on it, so the methods recurse down the JSON tree. Null can be
 * a proper result, so an unreadable value is the sentinel Failed, compared by reference; callers
 * test for it before they store anything. After a problem is reported, reading goes on with the
 * next property or element, so one pass can find several.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Avez.Engine.Content;

// ContentFileReader: fields and values.
internal sealed partial class ContentFileReader
{
    /// <summary>Binds the properties of an object value to the serialised fields of <paramref name="target"/>.</summary>
    public void BindFields(object target, JsonElement obj, JsonPath path, string[] skip)
    {
        // The runtime type decides the fields, so an object made from "$type" also takes the
        // fields of its own subclass. A struct has to arrive boxed: SetValue writes into that box,
        // and the caller stores the box's content afterwards.
        var type = target.GetType();
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"expected an object with the fields of {type.Name}, found {Describe(obj)}");
            return;
        }
        var fields = FieldMap(type);
        foreach (var property in obj.EnumerateObject())
        {
            // These keys belong to the caller, which reads them itself; without the skip they
            // would be reported as unknown fields.
            if (Array.IndexOf(skip, property.Name) >= 0)
                continue;
            var at = path.Property(property.Name);
            // Names must match exactly, case included. An unknown name is an error, so a misspelt
            // field cannot quietly keep its default.
            if (!fields.TryGetValue(property.Name, out var field))
            {
                Report(at, $"{type.Name} has no serialised field '{property.Name}'");
                continue;
            }
            object? value;
            // File fields are handled before ReadValue, which would store the raw text as an
            // ordinary string instead of the resolved path.
            if (field.FieldType == typeof(string) && field.IsDefined(typeof(ContentFileAttribute), inherit: false))
            {
                // Null is stored without asking AcceptsNull, so a file field may be left empty
                // whatever its declaration says.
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
            else if (property.Value.ValueKind == JsonValueKind.Null && !AcceptsNull(field) && Library.Registry.FindValueReader(field.FieldType) is null)
            {
                // The type's own code counts on this field holding something: a missing value is caught here, not there.
                Report(at, $"expected {KindName(field.FieldType)}, found null; this field needs a value");
                continue;
            }
            else
            {
                // A field declared nullable gets here with null too, but ReadValue still refuses
                // null for a collection: a List<int>? field has to be written as [].
                value = ReadValue(property.Value, field.FieldType, at);
                // The field keeps what the constructor gave it, and the loop moves on to the next
                // property. If a name occurs twice in the JSON, the later value overwrites the
                // earlier one.
                if (ReferenceEquals(value, Failed))
                    continue;
            }
            field.SetValue(target, value);
        }
    }

    /// <summary>Reads a JSON value as a value of <paramref name="type"/>, or returns <see cref="Failed"/> after reporting why not.</summary>
    public object? ReadValue(JsonElement value, Type type, JsonPath path)
    {
        // A registered reader comes before every built-in rule, null handling included. It is
        // looked up with the type as declared, before a nullable type is unwrapped.
        if (Library.Registry.FindValueReader(type) is { } custom)
            return ReadCustom(custom, value, type, path);

        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable value types, except collections, where an
            // empty one must be written out. An int field fails here, while an int? field becomes
            // null.
            if ((!type.IsValueType || underlying is not null) && !IsCollection(type))
                return null;
            return Fail(path, $"expected {KindName(type)}, found null");
        }
        // From here on a nullable type is read as its underlying type; boxing makes no difference
        // between an int and an int? that has a value.
        if (underlying is not null)
            type = underlying;

        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : Fail(path, $"expected a string, found {Describe(value)}");
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : Fail(path, $"expected true or false, found {Describe(value)}");
        if (type == typeof(float) || type == typeof(double))
            return ReadReal(value, type, path);
        // bool, float and double are primitive as well, so their tests have to stand above this
        // one. char and the pointer-sized integers are left out and end in an error further down.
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
        // A rotation is written as three angles in degrees, not as four quaternion components.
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
        // Engine objects leave here for good, so the asset and record branches below deal with
        // plain types only.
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
        // This has to come before the string branch: a string given for an object or Type field
        // would otherwise be looked up as an asset name.
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(object) || type == typeof(Type) || typeof(MemberInfo).IsAssignableFrom(type))
            return Fail(path, $"fields of type {type.Name} cannot be set from content");
        // For a reference type a bare string is short for {"$asset": name}. A value type can use
        // the long form only.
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
            // Engine object fields were handled above, so a "$ref" or "$template" at this point is
            // aimed at a field that cannot hold one. Without this test ReadRecord would try to
            // read it as a record.
            if (value.TryGetProperty("$ref", out _) || value.TryGetProperty("$template", out _))
                return Fail(path, $"a reference to an object cannot go into a {type.Name} field");
            return ReadRecord(value, type, path);
        }
        return Fail(path, $"expected {KindName(type)}, found {Describe(value)}");
    }

    private object? ReadCustom(ContentValueReader reader, JsonElement value, Type type, JsonPath path)
    {
        // A reader can report problems through its context and still return a value, so the count
        // before and after shows whether it failed.
        var before = ErrorCount;
        object? result;
        try
        {
            result = reader(new ContentReadContext(this, path), value, type);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // An exception from the reader becomes an ordinary content error with a path, and
            // loading goes on. Running out of memory is passed on to the caller.
            return Fail(path, $"the {type.Name} could not be read: {ex.Message}");
        }
        if (ErrorCount != before)
            return Failed;
        // The result is checked here because SetValue would throw on a wrong type, with no JSON
        // path to point at. Null passes: the reader decides what null means for its type.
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
        // A double beyond the float range becomes infinity in the cast: 1e39 is a valid double but
        // exceeds the float maximum of about 3.4e38, so it is reported.
        var f = (float)d;
        return float.IsFinite(f) ? f : Fail(path, $"{value.GetRawText()} is too large for a float");
    }

    private object ReadInteger(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Number)
            return Fail(path, $"expected a whole number, found {Describe(value)}");
        try
        {
            // ChangeType checks the range of the target: 300 for a byte throws OverflowException
            // and ends in the message below. A fraction such as 1.5 fails both Try calls and ends
            // there too.
            if (value.TryGetInt64(out var l))
                return Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            // Reached by whole numbers above the long range, such as 9223372036854775808, which
            // fit only a ulong.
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
                // Members are combined with OR: with A = 1 and C = 4, the text "A, C" gives 5.
                // Empty parts are dropped, so an empty string gives 0, no flags set.
                ulong bits = 0;
                foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!TryMember(type, part, out var member))
                        return Fail(path, EnumProblem(type, part));
                    bits |= Convert.ToUInt64(member, System.Globalization.CultureInfo.InvariantCulture);
                }
                return Enum.ToObject(type, bits);
            }
            // Without the Flags attribute the whole text has to be one member name; commas are not
            // split.
            return TryMember(type, text, out var single) ? single : Fail(path, EnumProblem(type, text));
        }
        // The array form ["A", "C"] means the same as "A, C", but an error can point at the index
        // of the bad item. An empty array gives 0.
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
                // Enum members are the public static fields of the type. GetValue returns the
                // member boxed as the enum itself, so it can go into a field unconverted.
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
        // Long enums are cut after 16 names to keep the message readable.
        var list = names.Length <= 16 ? string.Join(", ", names) : string.Join(", ", names.Take(16)) + ", ...";
        return $"'{found}' is not a member of {type.Name}; expected one of {list}";
    }

    private float[]? ReadFloats(JsonElement value, JsonPath path, int min, int max, string shape)
    {
        // Failure is null here, not Failed, since the result is typed as an array. The problem is
        // already reported by then, so callers just turn null into Failed.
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
            // The check is made after the cast to float, so 1e39 is refused here although it is a
            // finite double.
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
        // Three or four numbers are accepted; with three, alpha becomes 1, fully opaque.
        var c = ReadFloats(value, path, 3, 4, "a colour [r, g, b] or [r, g, b, a] (0 to 1) or \"#RRGGBB\"");
        if (c is null)
            return Failed;
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private object ReadLayerMask(JsonElement value, JsonPath path)
    {
        // A whole number is taken as the raw bit mask, not as a layer index: 8 selects layer 3.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var bits))
            return new LayerMask(bits);
        if (value.ValueKind != JsonValueKind.Array)
            return Fail(path, $"expected an array of layer names, found {Describe(value)}");
        var mask = 0;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Anything but a string counts as -1, the same as an unknown name, so one test covers
            // both.
            var layer = item.ValueKind == JsonValueKind.String ? LayerMask.NameToLayer(item.GetString()!) : -1;
            if (layer < 0)
                return Fail(path.Index(i), $"expected a defined layer name, found {Describe(item)}");
            // Each layer sets the bit of its index: layers 0 and 3 give 1 | 8 = 9. A repeated name
            // changes nothing, and an empty array gives an empty mask.
            mask |= 1 << layer;
            i++;
        }
        return new LayerMask(mask);
    }

    /// <summary>An element of a list, array or dictionary: null only for an object reference (an empty slot).</summary>
    private object? ReadElement(JsonElement item, Type elementType, JsonPath path)
    {
        // Stricter than ReadValue, which would let null through for a string or a record. Nullable
        // value types and types with their own reader still pass and are decided there.
        if (item.ValueKind == JsonValueKind.Null && !elementType.IsValueType && !typeof(EngineObject).IsAssignableFrom(elementType) &&
            Library.Registry.FindValueReader(elementType) is null)
            return Fail(path, $"expected {KindName(elementType)}, found null");
        return ReadValue(item, elementType, path);
    }

    /// <summary>
    /// These types have an empty form of their own, so ReadValue refuses null for them.
    /// </summary>
    private static bool IsCollection(Type type) =>
        type.IsArray || type == typeof(SceneEvent) ||
        (type.IsGenericType && type.GetGenericTypeDefinition() is var d && (d == typeof(List<>) || d == typeof(Dictionary<,>)));

    /// <summary>
    /// Whether null may go into a field: an object reference may be empty, else only a field declared nullable
    /// (a type with a reader of its own says itself what null means).
    /// </summary>
    private static bool AcceptsNull(FieldInfo field)
    {
        var type = field.FieldType;
        if (type.IsValueType)
            return Nullable.GetUnderlyingType(type) is not null;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return true;
        // Reading nullability through reflection is slow, so the answer is cached per field. Code
        // compiled without nullable annotations gives Unknown, which counts as accepting null.
        return s_acceptsNull.GetOrAdd(field, f => new NullabilityInfoContext().Create(f).WriteState != NullabilityState.NotNull);
    }

    private object ReadArray(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            return Fail(path, $"expected an array, found {Describe(value)}");
        var elementType = type.GetElementType()!;
        if (type.GetArrayRank() != 1)
            return Fail(path, $"fields of type {type.Name} cannot be set from content");
        var array = Array.CreateInstance(elementType, value.GetArrayLength());
        // A bad element does not stop the loop, so each one is reported with its own index; the
        // array as a whole is then Failed.
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var element = ReadElement(item, elementType, path.Index(i));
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
        // The JSON length is passed as the capacity, so the list does not grow while it fills. It
        // starts empty, and Add keeps the JSON order.
        var list = (IList)Activator.CreateInstance(type, value.GetArrayLength())!;
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var element = ReadElement(item, elementType, path.Index(i++));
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
            var element = ReadElement(property.Value, valueType, path.Property(property.Name));
            // The indexer is used instead of Add, so a key that occurs twice keeps its last value
            // rather than throwing.
            if (ReferenceEquals(element, Failed))
                ok = false;
            else
                dictionary[property.Name] = element;
        }
        return ok ? dictionary : Failed;
    }

    private object? ReadRecord(JsonElement value, Type type, JsonPath path)
    {
        // The declared type is used unless "$type" names another; that one must be registered and
        // assignable to the field.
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
            // Classes have to opt in, by the Serializable attribute or by registration. Structs
            // need neither.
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
            // Reflection wraps an exception thrown by a constructor, so the inner message is the
            // one that tells what went wrong.
            return Fail(path, $"a {concrete.Name} could not be created: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
        }
        // Errors inside the record are reported with their own paths, and the instance is still
        // returned, not Failed. The outer object therefore holds a partly filled record, and the
        // reported errors alone show the failure.
        BindFields(instance, value, path, s_recordKeys);
        // Tracked after its fields are bound, so nested records are listed before the record that
        // holds them.
        Track(instance, path);
        return instance;
    }

    internal static object CreateInstance(Type type)
    {
        if (type.IsValueType)
            return Activator.CreateInstance(type)!;
        // A private parameterless constructor will do. With none at all, the object is made
        // without running any constructor or field initialiser, so each field starts as zero or
        // null until BindFields sets it.
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor is not null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }
}
