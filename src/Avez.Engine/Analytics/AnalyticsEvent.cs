/*
 * Holds one checked event and turns it into JSON. AnalyticsSystem.Record validates and cuts names
 * and values before constructing it, so nothing is checked again here. Flush appends many events
 * to one buffer through WriteJson, and ToJson runs the same method on its own buffer.
 */
using System.Buffers;
using System.Text.Json;

namespace Avez.Engine.Analytics;

/// <summary>One recorded event: when (UTC), its name and its parameters (each an int, float, string or bool).</summary>
public sealed class AnalyticsEvent
{
    /// <summary>
    /// The list is kept by reference, not copied, so the caller must not change it afterwards.
    /// </summary>
    internal AnalyticsEvent(DateTime time, Guid session, string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        Time = time;
        Session = session;
        Name = name;
        Parameters = parameters;
    }

    public DateTime Time { get; }

    public Guid Session { get; }

    public string Name { get; }

    public IReadOnlyList<KeyValuePair<string, object>> Parameters { get; }

    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public object? this[string parameter]
    {
        get
        {
            // Names match by exact case. Record stores names cut to 256 characters, so a longer
            // one is not found by its full text.
            foreach (var (key, value) in Parameters)
            {
                if (key == parameter)
                    return value;
            }
            return null;
        }
    }

    /// <summary>
    /// The event as one JSON object without a line break:
    /// <c>{"time":"2025-01-01T12:00:00.0000000Z","session":"…","event":"Name","params":{"score":12}}</c>.
    /// </summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        WriteJson(buffer);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Adds no line break; Flush writes one after each event.
    /// </summary>
    internal void WriteJson(IBufferWriter<byte> output)
    {
        // Disposing the writer at the end of the method pushes its last bytes into the output.
        using var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false, SkipValidation = false });
        writer.WriteStartObject();
        // "O" ends in Z only for a UTC time.
        writer.WriteString("time", Time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        writer.WriteString("session", Session.ToString("D"));
        writer.WriteString("event", Name);
        writer.WriteStartObject("params");
        foreach (var (key, value) in Parameters)
        {
            switch (value)
            {
                case int i:
                    writer.WriteNumber(key, i);
                    break;
                case float f:
                    // NaN or infinity would throw here; Record refuses both.
                    writer.WriteNumber(key, f);
                    break;
                case bool b:
                    writer.WriteBoolean(key, b);
                    break;
                default:
                    // The cast throws for any type Record does not accept.
                    writer.WriteString(key, (string)value);
                    break;
            }
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
