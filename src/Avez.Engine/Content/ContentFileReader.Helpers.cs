/*
 * Supports the reading code with error reporting, cached field lookups and a list of objects that
 * have content hooks. Fail reports a problem and returns the Failed sentinel in one step, while
 * Describe and KindName word what was found and what was expected. The two nested classes let
 * validation code report problems without knowing full JSON paths: they work out the path and pass
 * the message to the reader's Report.
 */
using System.Reflection;
using System.Text.Json;

namespace Avez.Engine.Content;

// ContentFileReader: helpers.
internal sealed partial class ContentFileReader
{
    internal void Track(object target, JsonPath path)
    {
        // Only objects with a hook are kept, together with the path they were read from, so later
        // problems can be placed in the file.
        if (target is IContentValidated or IContentLoaded)
            _hooked.Add((target, path));
    }

    private void CheckSceneNames(object target, JsonPath path)
    {
        foreach (var field in s_sceneNameFields.GetOrAdd(target.GetType(), t =>
                     ObjectCloner.SerializedFields(t).Where(f => f.FieldType == typeof(string) && f.IsDefined(typeof(ContentSceneNameAttribute), false)).ToArray()))
        {
            // The name is read from the object, not from the JSON, so a field the content left out
            // is checked too; null and empty names are reported.
            var name = (string?)field.GetValue(target);
            if (string.IsNullOrEmpty(name) || !Library.SceneList.Contains(name))
                Report(path.Property(field.Name), $"'{name}' is not a scene of scenes.json; expected one of {string.Join(", ", Library.SceneList)}");
        }
    }

    private object Fail(JsonPath path, string message)
    {
        Report(path, message);
        return Failed;
    }

    private static Dictionary<string, FieldInfo> FieldMap(Type type) =>
        s_fieldMaps.GetOrAdd(type, t =>
        {
            // Built once per type and then shared, so callers must not change it.
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var field in ObjectCloner.SerializedFields(t))
                map.TryAdd(field.Name, field);   // a base field keeps its name when a subclass hides it
            return map;
        });

    internal static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(value.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(value.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Cut text comes out at exactly 40 characters: 37 kept plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static string KindName(Type type)
    {
        if (type == typeof(string))
            return "a string";
        if (type.IsPrimitive)
            return "a number";
        if (type.IsEnum)
            return $"a member name of {type.Name}";
        // The hint names the empty form because null is refused for collections.
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return "an array (write [] for none)";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return "an object of named values (write {} for none)";
        if (type == typeof(SceneEvent))
            return "a list of calls (write [] for none)";
        return $"a {type.Name}";
    }

    private sealed class Problems : IContentProblems
    {
        private readonly ContentFileReader _reader;
        private readonly JsonPath _path;

        public Problems(ContentFileReader reader, JsonPath path)
        {
            _reader = reader;
            _path = path;
        }

        /// <summary>
        /// The given path is relative to the validated object, so it is appended to where that
        /// object was read.
        /// </summary>
        public void Report(string relativePath, string message) => _reader.Report(_path.Append(relativePath), message);
    }

    private sealed class SceneProblems(ContentFileReader reader) : IContentSceneProblems
    {
        public void Report(GameObject at, string message)
        {
            ArgumentNullException.ThrowIfNull(at);
            // A scene object is located by looking up its path when the problem is reported.
            reader.Report(reader.PathOf(at), message);
        }
    }
}
