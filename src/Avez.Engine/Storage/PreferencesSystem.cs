using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Avez.Engine.Storage;

/// <summary>The preferences of one loop; see <see cref="PlayerPrefs"/>.</summary>
public sealed class PreferencesSystem : EngineSystem
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;

    /// <summary>The file the preferences live in.</summary>
    public string FilePath => Path.Combine(EngineLoop.Current.GetOrAddService<DataFolder>().Path, FileName);

    internal bool Get(string key, out object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Load();
        return _values.TryGetValue(key, out value!);
    }

    internal void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Load();
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        _dirty = true;
    }

    internal void Delete(string key)
    {
        Load();
        if (_values.Remove(key))
            _dirty = true;
    }

    internal void DeleteAll()
    {
        Load();
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
    }

    public override void BeforeRender() => Flush();

    public override void Shutdown() => Flush();

    internal void Flush()
    {
        if (!_dirty)
            return;
        _dirty = false;
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }
        try
        {
            AtomicFile.WriteAllText(DataFolder.CurrentFiles, FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again with the next change.
            Log.Error($"The preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        var path = FilePath;
        string text;
        try
        {
            if (!File.Exists(path))
                return;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences in {path} could not be read ({ex.Message}); using the defaults.");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
                throw new JsonException("the file does not hold an object");
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1)
                    throw new JsonException($"the entry '{key}' is not one typed value");
                var (kind, value) = entry.First();
                values[key] = kind switch
                {
                    "int" => value!.GetValue<int>(),
                    "float" => value!.GetValue<float>(),
                    "string" => value!.GetValue<string>(),
                    _ => throw new JsonException($"the entry '{key}' has the unknown kind '{kind}'"),
                };
            }
            foreach (var (key, value) in values)
                _values[key] = value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"The preferences in {path} are damaged ({ex.Message}); using the defaults.");
        }
    }

    public override string ToString() =>
        string.Join(", ", _values.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}")));
}
