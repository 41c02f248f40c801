using System.Text.Json;

namespace Avez.Engine.Content;

/// <summary>
/// One content folder, found by convention: <c>scenes.json</c> (the scene list in build order), <c>scenes/*.json</c>
/// (a scene: <c>{ "objects": [ ... ] }</c>), <c>templates/*.json</c> (one object tree each, named after the file) and
/// <c>assets/*.json</c> (<c>{ "assets": [ { "$type": "Material", "name": "Ground", ... } ] }</c>). Files may hold
/// comments and trailing commas.
/// <para>
/// An object entry: <c>name</c>, <c>template</c> (start from a copy of a template), <c>tag</c>, <c>layer</c> (name or
/// number), <c>active</c>, <c>position</c>, <c>rotation</c> (Euler degrees), <c>scale</c>, <c>components</c> and
/// <c>children</c>. A component entry: <c>"$type"</c> (a registered component type), <c>"$enabled"</c>, and its
/// serialised fields by name. A field value is a literal, <c>{"$ref": "Root/Child"}</c> (an object or component of the
/// same file), <c>{"$template": "Name"}</c>, an asset name (or <c>{"$asset": "Name"}</c>), or a nested record
/// (with <c>"$type"</c> naming a registered subtype where the field's type is a base).
/// </para>
/// Templates and assets are built when first asked for and kept. Every problem becomes a <see cref="ContentError"/>;
/// nothing in a content file makes the loader throw anything but <see cref="ContentException"/>.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private readonly EngineLoop _loop;
    private readonly List<ContentError> _errors = new();
    private readonly Dictionary<string, ParsedFile> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AssetEntry>> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sceneFiles = new(StringComparer.Ordinal);
    private readonly List<string> _sceneList = new();
    private readonly List<string> _building = new();

    /// <summary>Where the errors of the scene being built start in <see cref="_errors"/>; -1 outside a scene's build.</summary>
    private int _buildErrorsFrom = -1;

    private ContentLibrary(ContentSource source, ContentRegistry registry)
    {
        _loop = EngineLoop.Current;
        Source = source;
        Registry = registry;
        registry.RunLoopSetups();
        IndexScenes();
        IndexTemplates();
        IndexAssets();
    }

    /// <summary>Opens a content folder and reads the index of its scenes, templates and assets (syntax errors are reported now).</summary>
    public static ContentLibrary Open(string directory, ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(registry);
        return new ContentLibrary(new ContentSource.Folder(directory), registry);
    }

    /// <summary>A library over texts held in memory, keyed by path relative to the content folder ("scenes/A.json"); for tests and tools.</summary>
    public static ContentLibrary FromFiles(IReadOnlyDictionary<string, string> files, ContentRegistry registry, string? directory = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(registry);
        var root = directory ?? Path.Combine(Path.GetTempPath(), "avez-content-in-memory");
        return new ContentLibrary(new ContentSource.Memory(root, files), registry);
    }

    /// <summary>The library the current loop plays from, once <see cref="Install"/> has run.</summary>
    public static ContentLibrary? Current => EngineLoop.CurrentOrNull?.GetService<InstalledContent>()?.Library;

    public ContentRegistry Registry { get; }

    /// <summary>The full path of the content folder.</summary>
    public string Directory => Source.Root;

    internal ContentSource Source { get; }

    /// <summary>Every error found so far, in the order found.</summary>
    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>The scene list from scenes.json, in build order.</summary>
    public IReadOnlyList<string> SceneList => _sceneList;

    /// <summary>Every scene file, by name, listed or not.</summary>
    public IReadOnlyCollection<string> SceneNames => _sceneFiles.Keys;

    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;

    /// <summary>Makes this the current loop's library and adds the scene list to its scene catalog, in build order.</summary>
    public void Install()
    {
        _loop.GetOrAddService<InstalledContent>().Library = this;
        foreach (var name in _sceneList)
        {
            if (_loop.Catalog.Find(name) is null)
                _loop.Catalog.Add(name, scene => BuildSceneOrThrow(name, scene), () => PrepareScene(name));
        }
    }

    /// <summary>The root of a template (inactive, outside every scene), or null when there is none or it has errors.</summary>
    public GameObject? GetTemplate(string name)
    {
        if (!_templates.TryGetValue(name, out var entry))
            return null;
        return BuildTemplate(entry, null, JsonPath.Root, out _);
    }

    /// <summary>An asset by name and type, or null when there is none (or it has errors).</summary>
    public T? GetAsset<T>(string name) where T : class => ResolveAsset(name, typeof(T), out _) as T;

    /// <summary>An asset by name and type, or null when there is none (or it has errors).</summary>
    public object? GetAsset(string name, Type type) => ResolveAsset(name, type, out _);

    /// <summary>
    /// Builds a scene's objects into <paramref name="scene"/> (the scene being loaded when null) and returns the
    /// errors found on the way (empty when clean). Objects are created even when some of their values are wrong.
    /// </summary>
    public IReadOnlyList<ContentError> BuildScene(string name, Scene? scene = null)
    {
        var start = _errors.Count;
        _buildErrorsFrom = start;
        if (!_sceneFiles.TryGetValue(name, out var file))
        {
            AddError(new ContentError("scenes.json", "$", $"there is no scene '{name}' in scenes/"));
            return _errors.GetRange(start, _errors.Count - start);
        }
        var target = scene ?? _loop.World.CreationScene;
        if (Parse(file) is { } root)
            ReadScene(file, root, target);
        foreach (var error in _files[file].Errors)
        {
            // Found by an earlier read: say it again, so this build's errors are complete.
            if (_errors.LastIndexOf(error) < start)
                _errors.Add(error);
        }
        _buildErrorsFrom = -1;
        return _errors.GetRange(start, _errors.Count - start);
    }

    /// <summary>
    /// What a scene's build can do ahead, a step at a time: read its file, then build the templates it names, the
    /// innermost first, one a step. The build after it comes out the same, errors included.
    /// </summary>
    public IEnumerable<object?> PrepareScene(string name)
    {
        if (!_sceneFiles.TryGetValue(name, out var file) || Parse(file) is not { } root)
            yield break;
        yield return null;
        var order = new List<TemplateEntry>();
        AddTemplatesNamedIn(root, order, new HashSet<string>(StringComparer.Ordinal));
        foreach (var entry in order)
        {
            if (entry.State != BuildState.NotBuilt)
                continue;
            BuildTemplate(entry, null, JsonPath.Root, out _);
            yield return null;
        }
    }

    /// <summary>The templates a file names (object entries' "template", values' "$template"), each after those it names itself.</summary>
    private void AddTemplatesNamedIn(JsonElement element, List<TemplateEntry> order, HashSet<string> seen)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    AddTemplatesNamedIn(item, order, seen);
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name is "template" or "$template" && property.Value.ValueKind == JsonValueKind.String
                        && _templates.TryGetValue(property.Value.GetString()!, out var entry) && seen.Add(entry.Name))
                    {
                        if (Parse(entry.File) is { } inner)
                            AddTemplatesNamedIn(inner, order, seen);
                        order.Add(entry);
                    }
                    else
                    {
                        AddTemplatesNamedIn(property.Value, order, seen);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Reads every template, asset and scene (scenes are built as never-running templates and thrown away) and
    /// returns every error in the folder.
    /// </summary>
    public IReadOnlyList<ContentError> LoadAll()
    {
        foreach (var entry in _templates.Values)
            BuildTemplate(entry, null, JsonPath.Root, out _);
        foreach (var list in _assets.Values)
        {
            foreach (var entry in list)
                BuildAsset(entry, out _);
        }
        foreach (var name in _sceneFiles.Keys.ToArray())
        {
            var scene = _loop.World.TemplateScene;
            var before = scene._roots.ToArray();
            var file = _sceneFiles[name];
            if (Parse(file) is { } root)
            {
                var reader = ReadScene(file, root, scene);
                foreach (var go in reader.Roots)
                {
                    if (Array.IndexOf(before, go) < 0)
                        EngineObject.DestroyImmediate(go);
                }
            }
        }
        return _errors;
    }

    internal void AddError(ContentError error) => _errors.Add(error);

    private void BuildSceneOrThrow(string name, Scene scene)
    {
        var errors = BuildScene(name, scene);
        if (errors.Count > 0)
            throw new ContentException(errors);
    }

    private ContentFileReader ReadScene(string file, JsonElement root, Scene scene)
    {
        var reader = new ContentFileReader(this, file);
        _loop.World.Suspend();
        try
        {
            ReadSceneFile(reader, root, scene);
            reader.Finish();
            reader.CheckScene();
        }
        finally
        {
            _loop.World.Resume();
        }
        return reader;
    }

    private static void ReadSceneFile(ContentFileReader reader, JsonElement root, Scene scene)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Report("$", $"expected a scene {{\"objects\": [...]}}, found {ContentFileReader.Describe(root)}");
            return;
        }
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name == "objects")
                reader.ReadRoots(property.Value, JsonPath.Root.Property("objects"), scene);
            else
                reader.Report(JsonPath.Root.Property(property.Name).ToString(), $"unknown key '{property.Name}' in a scene; expected objects");
        }
    }

    // ---- templates -----------------------------------------------------------------------------------------

    internal GameObject? ResolveTemplate(string name, ContentFileReader requester, JsonPath at)
    {
        if (!_templates.TryGetValue(name, out var entry))
        {
            requester.Report(at.ToString(), $"there is no template '{name}' in templates/");
            return null;
        }
        var root = BuildTemplate(entry, requester, at, out var problem);
        if (root is null)
        {
            // Found by an earlier build (a scene's preparation, another scene): say them again, so that this scene's
            // build lists them as it would have had it built the template itself.
            if (_buildErrorsFrom >= 0)
                RepeatErrors(entry, new HashSet<TemplateEntry>());
            if (entry.State == BuildState.Failed && _building.Count > 0 && _templates.TryGetValue(_building[^1], out var outer))
                outer.FailedBecauseOf.Add(entry);
            requester.Report(at.ToString(), problem);
        }
        return root;
    }

    private void RepeatErrors(TemplateEntry entry, HashSet<TemplateEntry> seen)
    {
        if (!seen.Add(entry))
            return;
        foreach (var inner in entry.FailedBecauseOf)
            RepeatErrors(inner, seen);
        foreach (var error in entry.Errors)
        {
            if (_errors.LastIndexOf(error) < _buildErrorsFrom)
                _errors.Add(error);
        }
    }

    private GameObject? BuildTemplate(TemplateEntry entry, ContentFileReader? requester, JsonPath at, out string problem)
    {
        problem = "";
        switch (entry.State)
        {
            case BuildState.Built:
                return entry.Root;
            case BuildState.Failed:
                problem = $"the template '{entry.Name}' has errors (see {entry.File})";
                return null;
            case BuildState.Building:
                problem = $"the template '{entry.Name}' contains itself ({string.Join(" > ", _building)} > {entry.Name})";
                return null;
        }
        var root = Parse(entry.File);
        if (root is null)
        {
            entry.State = BuildState.Failed;
            entry.Errors.AddRange(_files[entry.File].Errors);
            problem = $"the template '{entry.Name}' has errors (see {entry.File})";
            return null;
        }

        entry.State = BuildState.Building;
        var firstError = _errors.Count;
        _building.Add(entry.Name);
        var reader = new ContentFileReader(this, entry.File);
        GameObject? go;
        _loop.World.Suspend();
        try
        {
            go = reader.ReadRoot(root.Value, JsonPath.Root, _loop.World.TemplateScene);
            if (go is not null && !(root.Value.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String))
                go.Name = entry.Name;
            if (go is not null && Registry.RequiredTemplateRoot(entry.Name) is { } required && go.GetComponent(required) is null)
                reader.Report("$.components", $"the game loads the template '{entry.Name}' by name and needs a {required.Name} on its root");
            reader.Finish();
        }
        finally
        {
            _loop.World.Resume();
            _building.RemoveAt(_building.Count - 1);
        }

        if (reader.ErrorCount > 0 || go is null || _files[entry.File].Errors.Count > 0)
        {
            entry.State = BuildState.Failed;
            // The file's own errors may have been found before the build began (when the file was first read).
            var found = _errors.GetRange(firstError, _errors.Count - firstError);
            entry.Errors.AddRange(_files[entry.File].Errors.Where(e => !found.Contains(e)));
            entry.Errors.AddRange(found);
            if (go is not null)
                EngineObject.DestroyImmediate(go);
            problem = $"the template '{entry.Name}' has errors (see {entry.File})";
            return null;
        }
        entry.State = BuildState.Built;
        entry.Root = go;
        return go;
    }

    // ---- assets --------------------------------------------------------------------------------------------

    internal object? ResolveAsset(string name, Type type, out string problem)
    {
        problem = "";
        if (!_assets.TryGetValue(name, out var entries))
        {
            problem = $"there is no asset '{name}' (expected a {type.Name})";
            return null;
        }
        AssetEntry? match = null;
        var matches = 0;
        foreach (var entry in entries)
        {
            if (!type.IsAssignableFrom(entry.Type))
                continue;
            match ??= entry;
            matches++;
        }
        if (match is null)
        {
            problem = $"the asset '{name}' is a {string.Join(" / ", entries.Select(e => e.Type.Name))}, expected a {type.Name}";
            return null;
        }
        if (matches > 1)
        {
            problem = $"'{name}' names {matches} assets that are a {type.Name}";
            return null;
        }
        return BuildAsset(match, out problem);
    }

    private object? BuildAsset(AssetEntry entry, out string problem)
    {
        problem = "";
        switch (entry.State)
        {
            case BuildState.Built:
                return entry.Value;
            case BuildState.Failed:
                problem = $"the asset '{entry.Name}' has errors (see {entry.File})";
                return null;
            case BuildState.Building:
                problem = $"the asset '{entry.Name}' refers to itself";
                return null;
        }
        entry.State = BuildState.Building;
        var reader = new ContentFileReader(this, entry.File);
        object? value;
        try
        {
            value = ReadAssetEntry(reader, entry);
            reader.Finish();
        }
        finally
        {
            if (entry.State == BuildState.Building)
                entry.State = BuildState.Failed;
        }
        if (reader.ErrorCount > 0 || value is null || _files[entry.File].Errors.Count > 0)
        {
            if (value is null && reader.ErrorCount == 0)
                reader.Report(entry.Path.ToString(), $"the {entry.Type.Name} '{entry.Name}' could not be built");
            entry.State = BuildState.Failed;
            problem = $"the asset '{entry.Name}' has errors (see {entry.File})";
            return null;
        }
        entry.State = BuildState.Built;
        entry.Value = value;
        return value;
    }

    private object? ReadAssetEntry(ContentFileReader reader, AssetEntry entry)
    {
        var context = new ContentReadContext(reader, entry.Path);
        if (Registry.FindAssetReader(entry.Type) is { } custom)
        {
            try
            {
                var value = custom(context, entry.Element, entry.Name);
                if (value is not null && !entry.Type.IsInstanceOfType(value))
                {
                    reader.Report(entry.Path.ToString(), $"the reader for {entry.Type.Name} returned a {value.GetType().Name}");
                    return null;
                }
                return value;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                reader.Report(entry.Path.ToString(), $"the {entry.Type.Name} '{entry.Name}' could not be read: {ex.Message}");
                return null;
            }
        }

        // A data asset: a registered class whose entry keys are its fields.
        object instance;
        try
        {
            instance = ContentFileReader.CreateInstance(entry.Type);
        }
        catch (Exception ex) when (ex is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            reader.Report(entry.Path.ToString(), $"a {entry.Type.Name} could not be created: {ex.InnerException?.Message ?? ex.Message}");
            return null;
        }
        reader.BindFields(instance, entry.Element, entry.Path, ["$type", "name"]);
        foreach (var field in ObjectCloner.SerializedFields(entry.Type))
        {
            if (field.FieldType == typeof(string) && field.Name is "Name" or "name" or "m_Name" && !entry.Element.TryGetProperty(field.Name, out _))
            {
                field.SetValue(instance, entry.Name);
                break;
            }
        }
        reader.Track(instance, entry.Path);
        return instance;
    }

    // ---- indexing ------------------------------------------------------------------------------------------

    private JsonElement? Parse(string file)
    {
        if (_files.TryGetValue(file, out var parsed))
            return parsed.Root;
        parsed = new ParsedFile();
        try
        {
            using var document = JsonDocument.Parse(Source.ReadText(file), s_jsonOptions);
            parsed.Root = document.RootElement.Clone();
            ReportDuplicateKeys(parsed, file, parsed.Root.Value, JsonPath.Root);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            AddFileError(parsed, new ContentError(file, "$", $"not valid JSON{where}: {FirstSentence(ex.Message)}"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            AddFileError(parsed, new ContentError(file, "$", $"the file could not be read: {ex.Message}"));
        }
        _files[file] = parsed;
        return parsed.Root;
    }

    /// <summary>
    /// A key given twice in one object is an error: the reader would take one value and drop the other without a
    /// word, or build a "children" list twice.
    /// </summary>
    private void ReportDuplicateKeys(ParsedFile parsed, string file, JsonElement element, JsonPath path)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
                ReportDuplicateKeys(parsed, file, item, path.Index(i++));
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
            return;
        HashSet<string>? seen = null;
        foreach (var property in element.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(property.Name))
                AddFileError(parsed, new ContentError(file, path.Property(property.Name).ToString(), $"the key '{property.Name}' is given twice in this object; keep one"));
            ReportDuplicateKeys(parsed, file, property.Value, path.Property(property.Name));
        }
    }

    private void AddFileError(ParsedFile parsed, ContentError error)
    {
        parsed.Errors.Add(error);
        _errors.Add(error);
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    private void IndexScenes()
    {
        foreach (var file in Source.List("scenes", ".json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!_sceneFiles.TryAdd(name, file))
                AddError(new ContentError(file, "$", $"another scene file is also named '{name}' ({_sceneFiles[name]})"));
        }
        if (!Source.Exists("scenes.json"))
        {
            if (_sceneFiles.Count > 0)
                AddError(new ContentError("scenes.json", "$", "the scene list scenes.json is missing"));
            return;
        }
        if (Parse("scenes.json") is not { } root)
            return;
        var list = root;
        var path = JsonPath.Root;
        if (root.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name != "scenes")
                    AddError(new ContentError("scenes.json", path.Property(property.Name).ToString(), $"unknown key '{property.Name}'; expected scenes"));
            }
            path = path.Property("scenes");
            if (!root.TryGetProperty("scenes", out list))
            {
                AddError(new ContentError("scenes.json", "$", "expected {\"scenes\": [\"First\", ...]}"));
                return;
            }
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            AddError(new ContentError("scenes.json", path.ToString(), $"expected an array of scene names, found {ContentFileReader.Describe(list)}"));
            return;
        }
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = path.Index(i++).ToString();
            if (item.ValueKind != JsonValueKind.String)
                AddError(new ContentError("scenes.json", at, $"expected a scene name, found {ContentFileReader.Describe(item)}"));
            else if (!_sceneFiles.ContainsKey(item.GetString()!))
                AddError(new ContentError("scenes.json", at, $"there is no scene file scenes/{item.GetString()}.json"));
            else if (_sceneList.Contains(item.GetString()!))
                AddError(new ContentError("scenes.json", at, $"the scene '{item.GetString()}' is listed twice"));
            else
                _sceneList.Add(item.GetString()!);
        }
        // A scene left out of the list can never be loaded by name in play.
        foreach (var (name, file) in _sceneFiles)
        {
            if (!_sceneList.Contains(name))
                AddError(new ContentError(file, "$", $"the scene '{name}' is not in the scene list scenes.json; add it there or remove the file"));
        }
    }

    private void IndexTemplates()
    {
        foreach (var file in Source.List("templates", ".json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (_templates.TryGetValue(name, out var other))
                AddError(new ContentError(file, "$", $"another template is also named '{name}' ({other.File})"));
            else
                _templates[name] = new TemplateEntry(name, file);
        }
    }

    private void IndexAssets()
    {
        foreach (var file in Source.List("assets", ".json"))
        {
            if (Parse(file) is not { } root)
                continue;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("assets", out var list))
            {
                foreach (var property in root.EnumerateObject())
                {
                    if (property.Name != "assets")
                        AddError(new ContentError(file, JsonPath.Root.Property(property.Name).ToString(), $"unknown key '{property.Name}'; expected assets"));
                }
                if (list.ValueKind != JsonValueKind.Array)
                {
                    AddError(new ContentError(file, "$.assets", $"expected an array of asset entries, found {ContentFileReader.Describe(list)}"));
                    continue;
                }
                var i = 0;
                foreach (var item in list.EnumerateArray())
                    IndexAsset(file, item, JsonPath.Root.Property("assets").Index(i++));
            }
            else
            {
                IndexAsset(file, root, JsonPath.Root);
            }
        }
    }

    private void IndexAsset(string file, JsonElement entry, JsonPath path)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            AddError(new ContentError(file, path.ToString(), $"expected an asset entry {{\"$type\", \"name\", ...}}, found {ContentFileReader.Describe(entry)}"));
            return;
        }
        if (!entry.TryGetProperty("$type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            AddError(new ContentError(file, path.ToString(), "an asset entry needs \"$type\" naming a registered asset type"));
            return;
        }
        if (!entry.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || nameElement.GetString()!.Length == 0)
        {
            AddError(new ContentError(file, path.ToString(), "an asset entry needs a \"name\""));
            return;
        }
        if (!Registry.TryFind(typeElement.GetString()!, out var type, out var problem))
        {
            AddError(new ContentError(file, path.Property("$type").ToString(), problem));
            return;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            AddError(new ContentError(file, path.Property("$type").ToString(), $"'{typeElement.GetString()}' is a component, not an asset type"));
            return;
        }
        var name = nameElement.GetString()!;
        if (!_assets.TryGetValue(name, out var entries))
            _assets[name] = entries = new List<AssetEntry>(1);
        foreach (var existing in entries)
        {
            if (existing.Type == type)
            {
                AddError(new ContentError(file, path.Property("name").ToString(), $"another {type.Name} is also named '{name}' ({existing.File})"));
                return;
            }
        }
        entries.Add(new AssetEntry(name, type, file, path, entry));
    }

    private enum BuildState
    {
        NotBuilt,
        Building,
        Built,
        Failed,
    }

    private sealed class ParsedFile
    {
        public JsonElement? Root;

        /// <summary>What is wrong with the file as a whole (not JSON, unreadable, a key given twice).</summary>
        public readonly List<ContentError> Errors = new();
    }

    private sealed class TemplateEntry(string name, string file)
    {
        public string Name { get; } = name;
        public string File { get; } = file;
        public BuildState State { get; set; }
        public GameObject? Root { get; set; }

        /// <summary>What building it found wrong, when it failed.</summary>
        public List<ContentError> Errors { get; } = new();

        /// <summary>Templates it names that had failed before it was built, so their errors were not found again.</summary>
        public List<TemplateEntry> FailedBecauseOf { get; } = new();
    }

    private sealed class AssetEntry(string name, Type type, string file, JsonPath path, JsonElement element)
    {
        public string Name { get; } = name;
        public Type Type { get; } = type;
        public string File { get; } = file;
        public JsonPath Path { get; } = path;
        public JsonElement Element { get; } = element;
        public BuildState State { get; set; }
        public object? Value { get; set; }
    }
}
