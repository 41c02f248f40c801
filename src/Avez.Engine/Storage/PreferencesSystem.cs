using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Avez.Engine.Storage;

/// <summary>The preferences of one loop; see <see cref="PlayerPrefs"/>.</summary>
public sealed class PreferencesSystem : EngineSystem
{
    public const string FileName = "prefs.json";

    /// <summary>A preferences file larger than this is damage: the game only ever stores a handful of small values.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private static readonly JsonSerializerOptions s_write = new() { WriteIndented = true };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _writeLock = new();
    private bool _loaded;
    private bool _dirty;

    // The newest file waiting for the background writer, and whether the writer is running. One writer at a time,
    // always taking the newest bytes, so an earlier flush can never land after a later one.
    private (IFileSystem Files, string Path, byte[] Bytes)? _queued;
    private Task? _writer;
    private string? _writeError;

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

    /// <summary>At exit the last change is written before the loop goes, not left to a background thread.</summary>
    public override void Shutdown()
    {
        Flush();
        WaitForWrites();
    }

    /// <summary>
    /// Hands the changed preferences to the background writer: the file is built here, and written, flushed to
    /// disk and renamed into place off the game thread.
    /// </summary>
    internal void Flush()
    {
        ReportWriteError();
        if (!_dirty)
            return;
        _dirty = false;
        var bytes = Encoding.UTF8.GetBytes(ToJson());
        lock (_writeLock)
        {
            _queued = (DataFolder.CurrentFiles, FilePath, bytes);
            _writer ??= Task.Run(WriteQueued);
        }
    }

    /// <summary>Waits until every flushed change is on disk (or has failed), then logs a failure.</summary>
    internal void WaitForWrites()
    {
        Task? writer;
        lock (_writeLock)
            writer = _writer;
        writer?.Wait();
        ReportWriteError();
    }

    private void WriteQueued()
    {
        while (true)
        {
            (IFileSystem Files, string Path, byte[] Bytes) next;
            lock (_writeLock)
            {
                if (_queued is null)
                {
                    _writer = null;
                    return;
                }
                next = _queued.Value;
                _queued = null;
            }
            try
            {
                AtomicFile.WriteAllBytes(next.Files, next.Path, next.Bytes);
                lock (_writeLock)
                    _writeError = null;
            }
            catch (Exception ex)
            {
                // Logged on the game thread; the values stay in memory and the next change tries again.
                lock (_writeLock)
                    _writeError = $"The preferences could not be saved to {next.Path}: {ex.Message}";
            }
        }
    }

    private void ReportWriteError()
    {
        string? error;
        lock (_writeLock)
        {
            error = _writeError;
            _writeError = null;
        }
        if (error is null)
            return;
        Log.Error(error);
    }

    private string ToJson()
    {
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
        return root.ToJsonString(s_write);
    }

    private void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        var path = FilePath;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                Damaged(path, $"it is {stream.Length} bytes, over the {MaxFileBytes}-byte limit");
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences in {path} could not be read ({ex.Message}); using the defaults.");
            return;
        }
        if (Parse(bytes, out var values) is { } problem)
        {
            Damaged(path, problem);
            return;
        }
        foreach (var (key, value) in values)
            _values[key] = value;
    }

    /// <summary>Reads the file's values; returns what is wrong with it, or null.</summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, out Dictionary<string, object> values)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "the file does not hold an object";
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var key = property.Name;
                if (values.ContainsKey(key))
                    return $"the key {LogText.Quote(key)} is given twice";
                var entry = property.Value;
                if (entry.ValueKind != JsonValueKind.Object || entry.EnumerateObject().Count() != 1)
                    return $"the entry {LogText.Quote(key)} is not one typed value";
                var typed = entry.EnumerateObject().First();
                var value = typed.Value;
                object? read = typed.Name switch
                {
                    "int" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : null,
                    "float" => value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null,
                    "string" => value.ValueKind == JsonValueKind.String ? value.GetString() : null,
                    _ => null,
                };
                if (read is null)
                    return typed.Name is "int" or "float" or "string"
                        ? $"the entry {LogText.Quote(key)} holds {LogText.Quote(value.GetRawText())}, which is not a {typed.Name} it can hold"
                        : $"the entry {LogText.Quote(key)} has the unknown kind {LogText.Quote(typed.Name)}";
                values[key] = read;
            }
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Invalid UTF-8 in a key or a string is only found when it is read, as an InvalidOperationException.
            return ex.Message;
        }
    }

    private void Damaged(string path, string problem)
    {
        var kept = DamagedFile.Keep(path) is { } failed ? $"a copy could not be kept: {failed}" : $"the old file is kept as {FileName}{DamagedFile.Suffix}";
        Log.Warning($"The preferences in {path} are damaged ({problem}); using the defaults and rewriting the file ({kept}).");
        // A clean file replaces the damaged one now, or every later start would meet the same damage.
        _dirty = true;
    }

    public override string ToString() =>
        string.Join(", ", _values.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}")));
}
