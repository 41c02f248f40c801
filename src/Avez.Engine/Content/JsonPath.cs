/*
 * Records where the content loader stands in a JSON file as immutable nodes, each holding one step
 * and a link to its parent. Callers start at the shared root and branch with Property and Index.
 * Text is made only on request, by recursing to the root and writing steps on the way back: Root,
 * "a", 2, "b c" gives $.a[2]['b c'].
 */
using System.Text;

namespace Avez.Engine.Content;

/// <summary>A place in a JSON file, kept as a chain so that building it costs nothing until an error needs the text.</summary>
internal sealed class JsonPath
{
    public static readonly JsonPath Root = new(null, null, -1);

    private readonly JsonPath? _parent;
    private readonly string? _property;
    private readonly int _index;

    private JsonPath(JsonPath? parent, string? property, int index)
    {
        _parent = parent;
        _property = property;
        _index = index;
    }

    public JsonPath Property(string name) => new(this, name, -1);

    public JsonPath Index(int index) => new(this, null, index);

    /// <summary>Appends a relative path such as "States[2].Transitions[0].ToState" as given by a content type.</summary>
    public string Append(string relative)
    {
        var text = ToString();
        // An empty relative path means the object itself.
        if (string.IsNullOrEmpty(relative))
            return text;
        // On $.a, "[0].X" gives $.a[0].X and "X" gives $.a.X.
        return relative[0] == '[' ? text + relative : text + "." + relative;
    }

    public override string ToString()
    {
        var builder = new StringBuilder();
        Write(builder);
        return builder.ToString();
    }

    private void Write(StringBuilder builder)
    {
        if (_parent is null)
        {
            builder.Append('$');
            return;
        }
        _parent.Write(builder);
        // A null property marks an index step, so the -1 of property steps is not printed.
        if (_property is null)
            builder.Append('[').Append(_index).Append(']');
        else if (IsPlainName(_property))
            builder.Append('.').Append(_property);
        else
            builder.Append("['").Append(_property.Replace("'", "\\'")).Append("']");
    }

    private static bool IsPlainName(string name)
    {
        // An empty name or one such as "2x" is written in quoted brackets.
        if (name.Length == 0 || char.IsDigit(name[0]))
            return false;
        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '$')
                return false;
        }
        return true;
    }
}
