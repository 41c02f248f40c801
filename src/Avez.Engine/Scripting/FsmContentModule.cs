/*
 * Turns JSON values from content into FsmVar and FsmEvent objects. Register hands both readers to
 * the content registry. The variable reader settles the concrete type first, creates an instance,
 * then fills it according to the JSON's shape: a reference by name, an unset marker, a literal, an
 * array or the long form. Bad input is reported through the context; some errors give up with
 * null, while others let reading go on so that further mistakes show in the same pass. Names are
 * stored here without being looked up, which FsmFieldBinder does against a machine.
 */
using System.Text.Json;
using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>
/// Short forms for machine values in content. A variable field or variable may be written as
/// <list type="bullet">
/// <item>a literal of its kind (<c>2.5</c>, <c>"text"</c>, <c>[0, 1, 0]</c>, <c>{"$ref": "Door"}</c>);</item>
/// <item><c>{"$var": "speed"}</c>, a reference to the machine variable named speed;</item>
/// <item><c>{"$none": true}</c>, deliberately unset;</item>
/// <item>the long form with its own fields (<c>{"Name": "speed", "Value": 2}</c>, as variables are listed);
/// an array as <c>{"Name": "targets", "ElementKind": "GameObject", "Items": [ ... literals ... ]}</c>, an enum as
/// <c>{"EnumType": "SwipeDirection", "Value": 2}</c>.</item>
/// </list>
/// An event field is the event's name, or null for none.
/// </summary>
internal sealed class FsmContentModule : IContentModule
{
    public void Register(ContentRegistry registry)
    {
        registry.RegisterValueReader(typeof(FsmVar), ReadVar);
        registry.RegisterValueReader(typeof(FsmEvent), ReadEvent);
    }

    private static object? ReadEvent(ContentReadContext context, JsonElement value, Type type)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                // JSON null becomes an event with no name rather than a null reference, so IsNone
                // holds for it.
                return new FsmEvent();
            case JsonValueKind.String:
                return new FsmEvent { Name = value.GetString()! };
            case JsonValueKind.Object when value.TryGetProperty("Name", out var name) && name.ValueKind == JsonValueKind.String:
                return new FsmEvent { Name = name.GetString()! };
            default:
                context.Error("expected an event name or null");
                return null;
        }
    }

    /// <summary>
    /// Keys that ReadArray accepts in an array's object form; "$type" is let through separately
    /// there.
    /// </summary>
    private static readonly string[] s_arrayKeys = ["Name", "ElementKind", "Items", "None"];

    private static object? ReadVar(ContentReadContext context, JsonElement value, Type type)
    {
        // An explicit "$type" must be applied before anything is created, because the declared
        // type may be an abstract base. It can only narrow that type: a field declared FsmBool
        // refuses "FsmColor".
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                context.Error("expected a variable type name", "$type");
                return null;
            }
            if (!context.Registry.TryFind(typeName.GetString()!, out var named, out var problem))
            {
                context.Error(problem, "$type");
                return null;
            }
            if (!type.IsAssignableFrom(named))
            {
                context.Error($"'{typeName.GetString()}' is not a {type.Name}", "$type");
                return null;
            }
            type = named;
        }
        // Tested after "$type" has had its say, since an abstract type cannot be instantiated
        // below.
        if (type.IsAbstract)
        {
            context.Error($"a {type.Name} value needs \"$type\" naming its kind (FsmFloat, FsmGameObject, ...)");
            return null;
        }
        var variable = (FsmVar)Activator.CreateInstance(type)!;
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("$var", out var name))
            {
                if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
                {
                    context.Error("expected the name of a machine variable", "$var");
                    return null;
                }
                // Stray keys are reported but do not stop the read: {"$var": "speed", "Value": 2}
                // reports Value and still gives a variable named speed.
                foreach (var p in value.EnumerateObject())
                {
                    if (p.Name is not ("$var" or "$type"))
                        context.Error($"'{p.Name}' cannot go with \"$var\"", p.Name);
                }
                variable.Name = name.GetString()!;
                return variable;
            }
            if (value.TryGetProperty("$none", out var none))
            {
                if (none.ValueKind != JsonValueKind.True)
                    context.Error("write {\"$none\": true} for an unset field", "$none");
                variable.None = true;
                return variable;
            }
            // These objects are themselves literals, so they must be caught before the array and
            // long forms, which would take their keys for field names.
            if (value.TryGetProperty("$ref", out _) || value.TryGetProperty("$template", out _) || value.TryGetProperty("$asset", out _))
                return ReadLiteral(context, value, variable);
            // Arrays need their own reader because the items can only be read once ElementKind is
            // known.
            if (variable is FsmArray array)
                return ReadArray(context, value, array);
            context.BindFields(variable, value, "$type");
            return variable;
        }
        return ReadLiteral(context, value, variable);
    }

    /// <summary>
    /// Fills the variable from a bare value. Arrays and enums are dealt with first because they
    /// derive from FsmVar directly and ValueType would throw for them. For an FsmBool, ValueType
    /// gives bool, the context reads the JSON as bool, and the result goes in through BoxedValue.
    /// </summary>
    private static object? ReadLiteral(ContentReadContext context, JsonElement value, FsmVar variable)
    {
        switch (variable)
        {
            case FsmArray:
                context.Error("an array value is written {\"ElementKind\": \"Float\", \"Items\": [ ... ]}");
                return null;
            case FsmEnum e:
                // A fraction or a number outside the int range fails here and is reported.
                // EnumType is left as created, since a bare number does not say which enum it
                // belongs to.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                {
                    e.Value = number;
                    return e;
                }
                context.Error("an enum value is written {\"EnumType\": \"Name\", \"Value\": number}");
                return null;
            case FsmObject:
                context.Error("an object value can only be set by code or bound to a variable with {\"$var\": \"name\"}");
                return null;
        }
        var valueType = ValueType(variable);
        // Null can be a proper result, for example for a curve, so failure is recognised by a
        // risen error count and not by the returned value.
        var before = context.ErrorCount;
        var read = context.ReadHere(value, valueType);
        if (context.ErrorCount != before)
            return null;
        variable.BoxedValue = read;
        return variable;
    }

    private static object? ReadArray(ContentReadContext context, JsonElement value, FsmArray array)
    {
        // Unknown keys are reported, yet the rest of the array is still read.
        foreach (var p in value.EnumerateObject())
        {
            if (Array.IndexOf(s_arrayKeys, p.Name) < 0 && p.Name != "$type")
                context.Error($"'{p.Name}' is not a key of an array value (Name, ElementKind, Items, None)", p.Name);
        }
        if (value.TryGetProperty("Name", out var name))
        {
            if (name.ValueKind != JsonValueKind.String)
                context.Error("expected a variable name", "Name");
            else
                array.Name = name.GetString()!;
        }
        // The second test makes sure the key is really present; without it in the JSON, the array
        // keeps its initial ElementKind, GameObject.
        if (context.TryReadProperty<FsmVariableKind>(value, "ElementKind", out var kind) && value.TryGetProperty("ElementKind", out _))
            array.ElementKind = kind;
        if (array.ElementKind is FsmVariableKind.Array)
        {
            context.Error("arrays cannot hold arrays", "ElementKind");
            return null;
        }
        if (value.TryGetProperty("Items", out var items))
        {
            if (items.ValueKind != JsonValueKind.Array)
            {
                context.Error("expected an array of items", "Items");
                return null;
            }
            var i = 0;
            var itemsContext = context.At("Items");
            foreach (var item in items.EnumerateArray())
            {
                // This instance only supplies the concrete type to read; the item stored is the
                // one that Read returns.
                var element = FsmVar.Create(array.ElementKind);
                var read = itemsContext.Read(item, element.GetType(), i);
                // An item that yields no variable is left out, so of three items with a bad second
                // one, two are stored. The counter still advances, which keeps the index given to
                // Read equal to the item's position in the JSON.
                if (read is FsmVar v)
                    array.Items.Add(v);
                i++;
            }
        }
        return array;
    }

    /// <summary>
    /// Climbs the base types to the closed FsmVar&lt;&gt; and returns its argument: FsmBool leads
    /// to FsmVar&lt;bool&gt; and so to bool.
    /// </summary>
    private static Type ValueType(FsmVar variable)
    {
        for (var t = variable.GetType(); t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(FsmVar<>))
                return t.GetGenericArguments()[0];
        }
        throw new InvalidOperationException($"{variable.GetType().Name} holds no single value type.");
    }
}
