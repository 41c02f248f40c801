using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Avez.Engine.Content;

/// <summary>
/// Reads one content file: its object trees (first every object and component is created, then fields are bound,
/// so a reference may point forward), its values, and the hooks of what it created. Every problem is reported
/// with the file and JSON path and reading goes on, so one pass finds them all.
/// </summary>
internal sealed partial class ContentFileReader
{
    /// <summary>Returned by <see cref="ReadValue"/> when the value was wrong; the error is already reported.</summary>
    public static readonly object Failed = new();

    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_fieldMaps = new();
    private static readonly ConcurrentDictionary<FieldInfo, bool> s_acceptsNull = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_sceneNameFields = new();
    private static readonly string[] s_objectKeys = ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] s_componentKeys = ["$type", "$enabled"];
    private static readonly string[] s_recordKeys = ["$type"];
    private static readonly string[] s_callKeys = ["target", "component", "method", "argument"];

    private readonly List<GameObject> _roots = new();
    private readonly List<(object Target, JsonElement Element, JsonPath Path)> _pendingBinds = new();
    private readonly List<(object Target, JsonPath Path)> _hooked = new();
    private readonly Dictionary<GameObject, JsonPath> _objectPaths = new(ReferenceEqualityComparer.Instance);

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
}
