using System.Collections.Concurrent;

namespace Avez.Engine.Rendering;

/// <summary>
/// The process-wide table behind <see cref="Shader.PropertyToID"/>: each name gets the next id on first use and keeps
/// it for the life of the process, whichever thread or loop asks. Looking up a known name takes no lock and allocates
/// nothing.
/// </summary>
internal static class ShaderPropertyNames
{
    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();
    private static string[] s_names = new string[64];
    private static int s_count;

    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_ids.TryGetValue(name, out var id))
            return id;
        lock (s_gate)
        {
            if (s_ids.TryGetValue(name, out id))
                return id;
            // Ids start at 1, so an int field nobody set names no property.
            id = s_count + 1;
            if (id >= s_names.Length)
                Array.Resize(ref s_names, s_names.Length * 2);
            s_names[id] = name;
            Volatile.Write(ref s_count, id);
            s_ids[name] = id;
            return id;
        }
    }

    public static string ToName(int id)
    {
        lock (s_gate)
        {
            if (id < 1 || id > s_count)
                throw new ArgumentOutOfRangeException(nameof(id), id, "Not a shader property id; ids come from Shader.PropertyToID.");
            return s_names[id];
        }
    }

    /// <summary>Whether <paramref name="id"/> was handed out by <see cref="ToId"/>.</summary>
    public static bool IsId(int id) => id >= 1 && id <= Volatile.Read(ref s_count);
}
