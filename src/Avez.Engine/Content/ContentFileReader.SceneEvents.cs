/*
 * Reads scene events, the lists of method calls that content attaches to a component.
 * ReadSceneEvent unwraps the two accepted forms and leaves the list to ReadList, and
 * ReadSceneEventCall checks a single call: target object, component type, method, then argument.
 * Each step relies on the ones before it, yet a failed step only clears a flag, so one pass
 * reports as many mistakes as can be judged. Targets are looked up by path among the file's roots,
 * so those must have been read first.
 */
using System.Text.Json;

namespace Avez.Engine.Content;

// ContentFileReader: scene events.
internal sealed partial class ContentFileReader
{
    /// <summary>
    /// Takes either the bare list of calls or an object holding it under "Calls"; callsPath follows
    /// the form used, so errors point at the right place.
    /// </summary>
    private object ReadSceneEvent(JsonElement value, JsonPath path)
    {
        var calls = value;
        var callsPath = path;
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in value.EnumerateObject())
            {
                // An unknown key counts as an error but does not stop the calls from being read.
                if (property.Name != "Calls")
                    Report(path.Property(property.Name), $"SceneEvent has no serialised field '{property.Name}'");
            }
            // An object without "Calls", such as {}, gives an event built with its defaults and is
            // no error.
            if (!value.TryGetProperty("Calls", out calls))
                return new SceneEvent();
            callsPath = path.Property("Calls");
        }
        var list = ReadList(calls, typeof(List<SceneEventCall>), callsPath);
        // Failed is one shared object compared by reference; it has to be ruled out before the
        // cast, which would throw on it.
        return ReferenceEquals(list, Failed) ? Failed : new SceneEvent { Calls = (List<SceneEventCall>)list };
    }

    /// <summary>
    /// Builds one call, or returns Failed if anything in it was wrong. The ok flag gathers the
    /// outcome, so an unknown key does not hide a bad target or method.
    /// </summary>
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
            // A plain string is a short form of {"$ref": ...} and goes through the same lookup.
            target = FindByPath(targetElement.GetString()!, path.Property("target"));
            ok &= target is not null;
        }
        else
        {
            var read = ReadObjectReference(targetElement, typeof(GameObject), path.Property("target"));
            // Failed is not a GameObject, so the cast gives null and the call is marked bad
            // without another report.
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
            // Set even when the target lacks the component, so the method name can still be
            // checked against the type. The target test is skipped when there is no target, which
            // has its own error already.
            componentType = found;
            if (target is not null && target.GetComponent(found) is null)
            {
                Report(path.Property("component"), $"the object '{target.Name}' has no {found.Name}");
                ok = false;
            }
        }

        // Presence alone counts, so "argument": null is an argument; the flag is passed on to the
        // method search.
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
        // Read only once a method is known, because its ParameterType decides how the JSON value
        // is interpreted. Without a parameter type the argument stays null.
        if (method?.ParameterType is { } parameterType)
        {
            argument = ReadValue(argumentElement, parameterType, path.Property("argument"));
            ok &= !ReferenceEquals(argument, Failed);
        }
        // With ok still true, target and method are both set: a missing or unresolved target, an
        // unusable component, a missing method name and a failed search each clear it. That is
        // what the null-forgiving mark on method rests on, so a new early path must clear ok as
        // well.
        return ok ? new SceneEventCall(target, method!, argument) : Failed;
    }
}
