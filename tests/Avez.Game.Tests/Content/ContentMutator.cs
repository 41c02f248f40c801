/*
 * Turns one JSON text into a slightly damaged one, repeatably for a given seed. Mutate counts the
 * nodes, draws the number of one of them and writes the document out again; Write numbers the
 * nodes as it goes and hands the drawn one to WriteChanged, while WriteAsIs copies the rest. The
 * position is kept in fields, so an instance handles one call at a time. Every choice comes from
 * the same generator, so adding, removing or reordering a draw changes what a seed produces from
 * then on.
 */
using System.Text;
using System.Text.Json;

namespace Avez.Game.Tests.Content;

/// <summary>
/// Writes a content file back with one change at a node picked by a seeded generator, the kinds of change a hand
/// editing content makes: a key given twice or dropped, null or the wrong kind of value, a name that names nothing,
/// a path out of the folder, a list emptied or repeated; now and then a plain text edit that breaks the syntax.
/// </summary>
public sealed class ContentMutator
{
    /// <summary>
    /// Comments and trailing commas in the input are accepted, but they do not survive into the
    /// output.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Values for names, paths and references. The length is the bound of the draw, so adding an
    /// entry also changes the results of existing seeds.
    /// </summary>
    private static readonly string[] s_strings =
    [
        "", "Nope", "../outside.json", "/etc/passwd", "Player", "PlaylistHandler", "Gate", "Waypoints/Gate", "Cube", "Heavy",
        "SceneManager", "Scene_00", "Loader", "#FF00FF", "Enemy", "Untagged", "System.IO.File", "CockpitEnter",
    ];

    private readonly Random _random;
    private int _target;
    private int _index;

    public ContentMutator(int seed) => _random = new Random(seed);

    public string Mutate(string text)
    {
        // About one call in ten edits the raw text and skips parsing.
        if (_random.Next(10) == 0)
            return BreakText(text);
        using var document = JsonDocument.Parse(text, s_options);
        // The root counts as a node, so the bound is at least 1 and the draw always hits an
        // existing node.
        _target = _random.Next(Count(document.RootElement));
        _index = 0;
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; ToArray would
        // otherwise miss the end of the text.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, SkipValidation = true }))
            Write(writer, document.RootElement);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Counts the element and everything below it; property names do not count. {"a":[1,2]} gives
    /// 4: the object, the array and two numbers. It has to visit the same nodes as Write, or the
    /// drawn number could miss.
    /// </summary>
    private static int Count(JsonElement element) => 1 + element.ValueKind switch
    {
        JsonValueKind.Object => element.EnumerateObject().Sum(p => Count(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().Sum(Count),
        _ => 0,
    };

    private void Write(Utf8JsonWriter writer, JsonElement element)
    {
        // The index moves on even at the target, so nodes written later, including those below the
        // changed one, can never match again.
        if (_index++ == _target)
        {
            WriteChanged(writer, element);
            return;
        }
        WriteAsIs(writer, element);
    }

    private void WriteAsIs(Utf8JsonWriter writer, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var property in element.EnumerateObject())
                {
                    writer.WritePropertyName(property.Name);
                    // Goes back through Write, so the target can lie at any depth.
                    Write(writer, property.Value);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in element.EnumerateArray())
                    Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                element.WriteTo(writer);
                break;
        }
    }

    private void WriteChanged(Utf8JsonWriter writer, JsonElement element)
    {
        // Two of the six draws replace the node whatever its kind; the other four go on to a
        // change that suits the kind.
        switch (_random.Next(6))
        {
            case 0:
                writer.WriteNullValue();
                return;
            case 1:
                WriteOther(writer);
                return;
        }
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var properties = element.EnumerateObject().ToArray();
                // With no properties, -1 matches no index. Dropping and doubling then have nothing
                // to act on, and only change 2 alters the object.
                var pick = properties.Length == 0 ? -1 : _random.Next(properties.Length);
                var change = _random.Next(3);
                writer.WriteStartObject();
                for (var i = 0; i < properties.Length; i++)
                {
                    if (i == pick && change == 0)
                        continue; // dropped
                    writer.WritePropertyName(properties[i].Name);
                    WriteAsIs(writer, properties[i].Value);
                    if (i == pick && change == 1)
                    {
                        writer.WritePropertyName(properties[i].Name); // given twice
                        WriteOther(writer);
                    }
                }
                if (change == 2)
                {
                    // "children" may already be present, in which case this too gives a key twice.
                    writer.WritePropertyName(_random.Next(2) == 0 ? "m_Unknown" : "children");
                    WriteOther(writer);
                }
                writer.WriteEndObject();
                return;
            case JsonValueKind.Array:
                var items = element.EnumerateArray().ToArray();
                writer.WriteStartArray();
                // One draw in three leaves the array empty. Otherwise the items are kept in order,
                // each repeated with a chance of one in four, and a null is added at the end half
                // the time.
                if (_random.Next(3) != 0)
                {
                    foreach (var item in items)
                    {
                        WriteAsIs(writer, item);
                        if (_random.Next(4) == 0)
                            WriteAsIs(writer, item); // repeated
                    }
                    if (_random.Next(2) == 0)
                        writer.WriteNullValue();
                }
                writer.WriteEndArray();
                return;
            default:
                WriteOther(writer);
                return;
        }
    }

    private void WriteOther(Utf8JsonWriter writer)
    {
        switch (_random.Next(7))
        {
            case 0: writer.WriteStringValue(s_strings[_random.Next(s_strings.Length)]); break;
            // 1e39 is a valid double but lies beyond the range of a float, -1 is negative and 0.5
            // is not a whole number.
            case 1: writer.WriteNumberValue(_random.Next(3) switch { 0 => -1, 1 => 1e39, _ => 0.5 }); break;
            case 2: writer.WriteBooleanValue(_random.Next(2) == 0); break;
            case 3: writer.WriteStartArray(); writer.WriteNullValue(); writer.WriteEndArray(); break;
            case 4: writer.WriteStartObject(); writer.WriteString("$ref", s_strings[_random.Next(s_strings.Length)]); writer.WriteEndObject(); break;
            case 5: writer.WriteStartObject(); writer.WriteString("$template", s_strings[_random.Next(s_strings.Length)]); writer.WriteEndObject(); break;
            default: writer.WriteStartObject(); writer.WriteString("$type", s_strings[_random.Next(s_strings.Length)]); writer.WriteEndObject(); break;
        }
    }

    private string BreakText(string text)
    {
        // The position is inside the text. A cut takes 1 to 7 characters but stops at the end: at
        // position 8 of 10, at most 2. The result can still parse, for instance when only spaces
        // are cut.
        var at = _random.Next(text.Length);
        return _random.Next(2) == 0 ? text.Remove(at, Math.Min(text.Length - at, _random.Next(1, 8))) : text.Insert(at, "{[\",:");
    }
}
