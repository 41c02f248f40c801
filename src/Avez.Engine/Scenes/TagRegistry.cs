namespace Avez.Engine;

/// <summary>
/// The project's tags. The engine's built-in tags are always defined; the game defines its own at start-up.
/// Setting an undefined tag on an object is an error that names the tag.
/// </summary>
public static class TagRegistry
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";

    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_tags = new(StringComparer.Ordinal)
    {
        Untagged, "Respawn", "Finish", "EditorOnly", MainCamera, Player, "GameController",
    };

    public static void Define(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
            throw new ArgumentException("A tag needs a name.", nameof(tag));
        lock (s_lock)
            s_tags.Add(tag);
    }

    public static bool IsDefined(string tag)
    {
        lock (s_lock)
            return s_tags.Contains(tag);
    }

    public static IReadOnlyCollection<string> All
    {
        get
        {
            lock (s_lock)
                return s_tags.ToArray();
        }
    }

    internal static string Require(string tag)
    {
        if (string.IsNullOrEmpty(tag))
            return Untagged;
        if (!IsDefined(tag))
            throw new EngineException($"The tag '{tag}' is not defined.");
        return tag;
    }
}
