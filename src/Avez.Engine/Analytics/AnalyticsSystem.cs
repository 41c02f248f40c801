using System.Buffers;

namespace Avez.Engine.Analytics;

/// <summary>
/// Records the game's own events (a mission finished, a drone destroyed) with named parameters, as JSON lines in
/// <c>analytics.jsonl</c> under <see cref="Directory"/>:
/// <c>{"time":"…Z","session":"…","event":"MissionComplete","params":{"mission":"Harbour","seconds":84.5}}</c>.
/// <code>
/// AnalyticsSystem.Current.Record("DroneDestroyed", ("weapon", "Sword"), ("combo", 3));
/// </code>
/// Only what the game passes in is written, with the time and a random id for this run: never the player's or the
/// machine's name nor a path. Parameters are ints, floats, strings or bools; names and strings longer than
/// <see cref="MaxTextLength"/> are cut. Lines are kept in memory and appended every <see cref="FlushEvery"/> events
/// and when the loop shuts down; past <see cref="MaxFileBytes"/> the file is rotated, keeping one old file. A link at
/// the file's name is refused (one warning, nothing written through it). A folder that cannot be written is logged once and nothing more is written this run;
/// the game is never stopped by it. Without a <see cref="Directory"/> nothing is written and the events stay in
/// <see cref="Events"/> (the newest <see cref="MaxEventsInMemory"/>).
/// </summary>
public sealed class AnalyticsSystem : EngineSystem
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The longest event name, parameter name or string value written; longer ones are cut.</summary>
    public const int MaxTextLength = 256;

    /// <summary>Past this size the file is renamed to <c>analytics.jsonl.1</c> (replacing the older one) and a new one begun.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public const string OldFileSuffix = ".1";

    /// <summary>How many events are kept in memory when there is no directory to write them to.</summary>
    public const int MaxEventsInMemory = 10_000;

    private readonly List<AnalyticsEvent> _pending = new();
    private readonly List<AnalyticsEvent> _memory = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private string? _directory;
    private int _flushEvery = 20;
    private bool _writeFailed;

    /// <summary>The current loop's analytics.</summary>
    public static AnalyticsSystem Current => EngineLoop.Current.GetOrAddSystem<AnalyticsSystem>();

    /// <summary>A random id for this run, written with every event so one run's events can be told apart.</summary>
    public Guid Session { get; } = Guid.NewGuid();

    /// <summary>Whether events are recorded at all (the player's choice). Off, <see cref="Record(string, IEnumerable{KeyValuePair{string, object?}}?)"/> keeps nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The folder <c>analytics.jsonl</c> is appended to, set by the host (the player's data folder); null keeps events in
    /// memory only. Setting it writes what is waiting and gives a folder that failed a new chance.
    /// </summary>
    public string? Directory
    {
        get => _directory;
        set
        {
            if (string.Equals(value, _directory, StringComparison.Ordinal))
                return;
            Flush();
            _directory = string.IsNullOrWhiteSpace(value) ? null : value;
            _writeFailed = false;
        }
    }

    /// <summary>Waiting events are written once this many have been recorded.</summary>
    public int FlushEvery
    {
        get => _flushEvery;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _flushEvery = value;
        }
    }

    /// <summary>The events recorded while there was no directory, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _memory;

    /// <summary>Events recorded but not yet written.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Whether writing to <see cref="Directory"/> failed this run (logged once; later events are dropped).</summary>
    public bool WriteFailed => _writeFailed;

    /// <summary>The full path of the file events go to, or null without a directory.</summary>
    public string? FilePath => _directory is null ? null : Path.Combine(_directory, FileName);

    /// <summary>Records an event with its parameters, given as name and value pairs.</summary>
    public bool Record(string eventName, params (string Name, object? Value)[] parameters) =>
        Record(eventName, parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value)));

    /// <summary>
    /// Records an event. An empty name, a parameter without a name, given twice, or of another type than int, float
    /// (finite), string or bool is logged as an error and the event is not recorded. Returns whether it was.
    /// </summary>
    public bool Record(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        if (!Enabled)
            return false;
        if (string.IsNullOrWhiteSpace(eventName))
        {
            Log.Error("An analytics event needs a name.");
            return false;
        }
        var name = Limit(eventName);
        var values = new List<KeyValuePair<string, object>>();
        if (parameters is not null)
        {
            foreach (var (key, value) in parameters)
            {
                if (string.IsNullOrWhiteSpace(key))
                {
                    Log.Error($"The analytics event \"{name}\" has a parameter without a name; the event is not recorded.");
                    return false;
                }
                var parameter = Limit(key);
                if (!TryAccept(value, out var accepted, out var problem))
                {
                    Log.Error($"The parameter \"{parameter}\" of the analytics event \"{name}\" {problem}; the event is not recorded.");
                    return false;
                }
                if (values.Exists(v => v.Key == parameter))
                {
                    Log.Error($"The analytics event \"{name}\" has the parameter \"{parameter}\" twice; the event is not recorded.");
                    return false;
                }
                values.Add(new KeyValuePair<string, object>(parameter, accepted));
            }
        }
        var recorded = new AnalyticsEvent(DateTime.UtcNow, Session, name, values);
        if (_directory is null)
        {
            if (_memory.Count == MaxEventsInMemory)
                _memory.RemoveAt(0);
            _memory.Add(recorded);
            return true;
        }
        if (_writeFailed)
            return true;
        _pending.Add(recorded);
        if (_pending.Count >= _flushEvery)
            Flush();
        return true;
    }

    /// <summary>Appends the waiting events to the file now.</summary>
    public void Flush()
    {
        if (_pending.Count == 0)
            return;
        if (_directory is null || _writeFailed)
        {
            _pending.Clear();
            return;
        }
        _buffer.Clear();
        foreach (var e in _pending)
        {
            e.WriteJson(_buffer);
            _buffer.Write("\n"u8);
        }
        _pending.Clear();
        try
        {
            System.IO.Directory.CreateDirectory(_directory);
            var path = Path.Combine(_directory, FileName);
            // Appending follows a link: a link planted at the file's name would have the game write into its target.
            if (new FileInfo(path).LinkTarget is not null)
            {
                _writeFailed = true;
                Log.Warning($"Analytics: {path} is a link; nothing is written through it this run.");
                return;
            }
            if (File.Exists(path) && new FileInfo(path).Length + _buffer.WrittenCount > MaxFileBytes)
                File.Move(path, path + OldFileSuffix, overwrite: true);
            var files = EngineLoop.CurrentOrNull?.GetOrAddService<Storage.DataFolder>().Files ?? Storage.RealFileSystem.Instance;
            using var stream = files.OpenAppend(path);
            files.Write(stream, _buffer.WrittenSpan);
            stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            _writeFailed = true;
            Log.Error($"Analytics could not be written ({ex.GetType().Name}: {ex.Message}); no more events are saved this run.");
        }
    }

    public override void Shutdown() => Flush();

    private static bool TryAccept(object? value, out object accepted, out string problem)
    {
        problem = "";
        accepted = null!;
        switch (value)
        {
            case int or bool:
                accepted = value;
                return true;
            case float f when float.IsFinite(f):
                accepted = f;
                return true;
            case float f:
                problem = $"is {f}, which is not a number JSON can hold";
                return false;
            case string s:
                accepted = Limit(s);
                return true;
            case null:
                problem = "has no value";
                return false;
            default:
                problem = $"is a {value.GetType().Name}; only int, float, string and bool can be sent";
                return false;
        }
    }

    /// <summary>Cuts a text to <see cref="MaxTextLength"/> characters without splitting a surrogate pair, and replaces unpaired surrogates.</summary>
    internal static string Limit(string text)
    {
        var length = Math.Min(text.Length, MaxTextLength);
        if (length < text.Length && char.IsHighSurrogate(text[length - 1]))
            length--;
        char[]? copy = null;
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (!char.IsSurrogate(c))
                continue;
            copy ??= text.ToCharArray(0, length);
            copy[i] = '\uFFFD';
        }
        if (copy is not null)
            return new string(copy);
        return length == text.Length ? text : text[..length];
    }
}
