/*
 * Turns JSON object entries into game objects in two stages. ReadRoots and ReadRoot pass entries
 * to ReadObject, which creates the object, applies its keys and calls itself for children, while
 * ReadComponent adds or claims components and queues their fields in _pendingBinds. Finish then
 * binds the queued fields and runs the hooks, so it belongs after the reads whose objects may be
 * referenced by path. CheckScene hands the collected _roots to the registered scene checks.
 * Problems go to Report, which raises ErrorCount, and a bad entry does not stop its siblings from
 * being read.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Avez.Engine.Content;

// ContentFileReader: object trees.
internal sealed partial class ContentFileReader
{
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
            // A null means the entry was given up; it is left out of _roots, where path lookups
            // and scene checks start.
            if (ReadObject(entry, path.Index(i), scene, null) is { } go)
                _roots.Add(go);
            // Counts failed entries too, so the index stays the position in the JSON array: if
            // entry 1 is refused, the next one is still reported as 2.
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
        // Count is read again on each pass, so an entry appended during binding would still be
        // handled; a foreach would throw if the list changed under it.
        for (var i = 0; i < _pendingBinds.Count; i++)
        {
            var (target, element, path) = _pendingBinds[i];
            BindFields(target, element, path, s_componentKeys);
            CheckSceneNames(target, path);
        }
        _pendingBinds.Clear();
        // Validation waits until all queued binds have been attempted, so a hook may look at
        // another component whose entry stands later in the file.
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
                // An exception counts as a content error, which also keeps the loaded hooks below
                // from running; the other targets are still validated.
                Report(path, $"{target.GetType().Name} failed while checking itself: {ex.Message}");
            }
        }
        // ErrorCount covers everything reported through this reader since it was constructed, so a
        // single undefined tag found while reading is enough to skip the loaded hooks for the
        // whole file.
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
                    // This raises ErrorCount, but the test above has already been passed, so the
                    // remaining targets still get their hook.
                    Report(path, $"{target.GetType().Name} failed to finish loading: {ex.Message}");
                }
            }
        }
        _hooked.Clear();
    }

    /// <summary>Runs the registry's scene checks over what this file built; a check that throws is an error too.</summary>
    public void CheckScene()
    {
        var problems = new SceneProblems(this);
        foreach (var check in Library.Registry.SceneChecks)
        {
            try
            {
                // Checks share the reader's own root list and run one after another; one that
                // throws ends only itself, except for OutOfMemoryException, which goes to the
                // caller.
                check(_roots, problems);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The exception does not tell which object was at fault, so the error is placed at
                // the root of the file.
                Report(JsonPath.Root, $"a scene check failed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Finds the JSON path to blame for an object by climbing its parents until one has a recorded
    /// entry. Children that came with a template copy have no entry of their own, so a problem in
    /// such a child is placed at the entry that made the copy. With no recorded ancestor the result
    /// is the file's root path.
    /// </summary>
    private JsonPath PathOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (_objectPaths.TryGetValue(t.GameObject, out var path))
                return path;
        }
        return JsonPath.Root;
    }

    /// <summary>
    /// Creates one object, applies its keys and recurses into its children. Returns null when the
    /// entry is not a JSON object or its template is not a string or cannot be resolved; its
    /// children are then not read either. Other mistakes are reported and the object is kept, so
    /// the errors further down are found in the same pass.
    /// </summary>
    private GameObject? ReadObject(JsonElement entry, JsonPath path, Scene scene, Transform? parent)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Report(path, $"expected an object entry, found {Describe(entry)}");
            return null;
        }
        // Name and template are fetched ahead of the key loop because creation depends on them,
        // wherever they stand in the entry. A name of the wrong kind leaves this null, and the
        // fallback name is used.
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
            // Instantiate is not told the wanted scene, so a root copy that landed in another one
            // is moved here. A copy with a parent is left where it is.
            if (parent is null && !ReferenceEquals(go._scene, scene))
                go.Transform.MoveToScene(scene);
            go.Name = name ?? templateName;
            fromTemplate = true;
        }
        else
        {
            // A child takes its parent's scene; the scene argument decides only for roots or when
            // the parent has none.
            go = new GameObject(name ?? "GameObject", parent?.GameObject._scene ?? scene);
            if (parent is not null)
                go.Transform.SetParent(parent, false);
        }

        // Recorded before components and children are read, so PathOf can already place this
        // object and what hangs below it.
        _objectPaths[go] = path;
        // Template components already matched to an entry of this object. It lives as long as this
        // call, and ReadComponent creates it on first need.
        HashSet<Component>? claimed = null;
        // Keys are applied in file order and a repeated key is met each time: a second "layer"
        // overrides the first, while a second "children" adds more children. Keys left out keep
        // what the constructor or the template gave.
        foreach (var property in entry.EnumerateObject())
        {
            var value = property.Value;
            var at = path.Property(property.Name);
            switch (property.Name)
            {
                // Already used above; listed so that they do not end up as unknown keys.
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
                    // A wrong value comes back as Failed, which is no Vector3, so the pattern does
                    // not match and the current position stays. Rotation and scale work the same
                    // way.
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
                    // The result can be dropped because the child is attached through the parent
                    // passed in; only roots need to be collected. On a template copy these
                    // children join the ones the template brought.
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

    /// <summary>
    /// Accepts a layer by name or by number. The string "3" is looked up as a name, the number 3 is
    /// used as an index, and 32, -1 or 3.5 are reported. On an error the object keeps its layer.
    /// </summary>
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

    /// <summary>
    /// Finds or adds the component for one entry, sets its enabled flag and queues its fields. The
    /// checks go from shape to type name to component type, and the first failure drops the entry,
    /// so nothing is added for it.
    /// </summary>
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
            // Only the exact type matches, not a subclass, and Add returns false for a component
            // an earlier entry took. With one matching component on the copy and two entries of
            // that type, the first entry sets the existing one and the second adds a new one.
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
                // Reflection wraps an exception from a constructor, so the inner message is
                // preferred as the one that tells the cause.
                Report(typePath, $"a {type.Name} could not be created: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
                return;
            }
            // Claims the new component too; otherwise the next entry of the same type would find
            // it in the loop above and overwrite it.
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
        // The JsonElement still reads from its JsonDocument, which therefore has to stay
        // undisposed until Finish has run.
        _pendingBinds.Add((component, entry, path));
        Track(component, path);
    }
}
