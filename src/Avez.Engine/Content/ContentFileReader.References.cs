/*
 * Turns the names written in content into live things: objects by path, templates, assets and file
 * paths. ReadObjectReference finds a game object through FindByPath or the library, then
 * ConvertReference picks what the field's type asks for. FindByPath searches _roots, so it sees
 * only root trees that have been read completely. Failed lookups are reported at the JSON path
 * handed in and come back as Failed or null, which callers must test for.
 */
using System.Text.Json;
using Avez.Engine.Rendering;

namespace Avez.Engine.Content;

// ContentFileReader: references.
internal sealed partial class ContentFileReader
{
    /// <summary>
    /// Resolves the object forms of a reference for a field of the given type. "$ref" is tested
    /// first, so it wins if both keys are present.
    /// </summary>
    private object? ReadObjectReference(JsonElement value, Type type, JsonPath path)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            if (value.TryGetProperty("$ref", out var reference))
            {
                if (reference.ValueKind != JsonValueKind.String)
                    return Fail(path.Property("$ref"), $"expected a path of object names, found {Describe(reference)}");
                var target = FindByPath(reference.GetString()!, path.Property("$ref"));
                // FindByPath has already reported its reason for a null, so Failed is returned
                // without a second error.
                return target is null ? Failed : ConvertReference(target, type, $"the object '{reference.GetString()}'", path);
            }
            if (value.TryGetProperty("$template", out var template))
            {
                if (template.ValueKind != JsonValueKind.String)
                    return Fail(path.Property("$template"), $"expected a template name, found {Describe(template)}");
                // The reference is to the template's own root, or a component on it; no copy is
                // made here.
                var root = Library.ResolveTemplate(template.GetString()!, this, path.Property("$template"));
                return root is null ? Failed : ConvertReference(root, type, $"the template '{template.GetString()}'", path);
            }
        }
        return Fail(path, $"expected {{\"$ref\": \"Path/To/Object\"}}, {{\"$template\": \"Name\"}} or null for a {type.Name} field, found {Describe(value)}");
    }

    /// <summary>
    /// GameObject and EngineObject fields get the object itself and Transform fields its transform;
    /// other types are looked up with GetComponent, and a missing one is an error.
    /// </summary>
    private object ConvertReference(GameObject go, Type type, string what, JsonPath path)
    {
        if (type == typeof(GameObject) || type == typeof(EngineObject))
            return go;
        if (type == typeof(Transform))
            return go.Transform;
        return go.GetComponent(type) ?? Fail(path, $"{what} has no {type.Name}");
    }

    /// <summary>
    /// Walks the path one name at a time, case-sensitively. For "Ship/Gun" it finds Ship among the
    /// roots, then Gun among Ship's direct children. An object whose name contains a slash cannot
    /// be reached.
    /// </summary>
    private GameObject? FindByPath(string text, JsonPath at)
    {
        var segments = text.Split('/');
        // Catches an empty text, a leading or trailing slash and "A//B", which all split into an
        // empty segment.
        if (segments.Any(s => s.Length == 0))
        {
            Report(at, $"'{text}' is not a path of object names (\"Root/Child\")");
            return null;
        }
        GameObject? current = null;
        for (var i = 0; i < segments.Length; i++)
        {
            GameObject? found = null;
            // Counting goes on after the first hit so that two siblings with the same name are
            // reported instead of the first being picked silently.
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
        // Primitive names take precedence over library assets when a Mesh is wanted. TryParse also
        // accepts numeric text, so IsDefined is needed to turn away numbers that match no
        // primitive.
        if (type == typeof(Mesh) && Enum.TryParse<PrimitiveType>(name, ignoreCase: false, out var primitive) && Enum.IsDefined(primitive))
            return Mesh.GetPrimitive(primitive);
        var asset = Library.ResolveAsset(name, type, out var problem);
        if (asset is null)
            Report(path, problem);
        return asset;
    }

    internal string? ResolveContentFile(string relative, JsonPath path)
    {
        // The 64 MiB TextureLimit applies whatever kind of file is named; null means refused, with
        // the reason in problem.
        var full = Library.Source.CheckFile(relative, ContentFiles.TextureLimit, out var problem);
        if (full is null)
            Report(path, problem);
        return full;
    }
}
