namespace Avez.Engine.Storage;

/// <summary>Text read from a file, made safe to put in a log line: a damaged or hostile file must not forge log lines.</summary>
public static class LogText
{
    /// <summary>The longest piece of a file's text quoted in a log line.</summary>
    public const int MaxLength = 80;

    /// <summary>The text in quotes, cut to <see cref="MaxLength"/> characters, with line breaks and other control characters escaped.</summary>
    public static string Quote(string? text)
    {
        if (text is null)
            return "null";
        var cut = text.Length > MaxLength;
        var shown = cut ? text[..MaxLength] : text;
        var builder = new System.Text.StringBuilder(shown.Length + 4).Append('"');
        foreach (var c in shown)
        {
            if (c == '"' || c == '\\')
                builder.Append('\\').Append(c);
            else if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085')
                builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                builder.Append(c);
        }
        builder.Append('"');
        if (cut)
            builder.Append('…');
        return builder.ToString();
    }
}
