namespace Avez.Engine;

/// <summary>
/// The tags of the current loop. The engine's built-in tags are always defined; the game defines its own at start-up,
/// in each loop it runs (loops on other threads keep their own tables). Setting an undefined tag on an object is an
/// error that names the tag; finding or comparing by one logs an error naming it and finds nothing.
/// </summary>
public static class TagRegistry
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";

    private static TagTable Table => EngineLoop.Current.World.Tags;

    public static void Define(string tag) => Table.Define(tag);

    public static bool IsDefined(string tag) => Table.IsDefined(tag);

    public static IReadOnlyCollection<string> All => Table.All;
}
