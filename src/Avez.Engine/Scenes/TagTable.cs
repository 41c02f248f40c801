namespace Avez.Engine;

/// <summary>The tags one loop knows: the engine's built-in ones and whatever the game defined in that loop.</summary>
internal sealed class TagTable
{
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal)
    {
        TagRegistry.Untagged, "Respawn", "Finish", "EditorOnly", TagRegistry.MainCamera, TagRegistry.Player, "GameController",
    };

    public void Define(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
            throw new ArgumentException("A tag needs a name.", nameof(tag));
        _tags.Add(tag);
    }

    public bool IsDefined(string tag) => _tags.Contains(tag);

    public IReadOnlyCollection<string> All => _tags.ToArray();

    /// <summary>
    /// The tag to look for when finding or comparing by <paramref name="tag"/>: "Untagged" for none. An undefined tag
    /// can be on no object, so looking for one is a mistake in the caller: it logs an error naming the tag and returns
    /// false, and the caller finds nothing.
    /// </summary>
    public bool TryLookup(string? tag, out string stored)
    {
        stored = string.IsNullOrEmpty(tag) ? TagRegistry.Untagged : tag;
        if (IsDefined(stored))
            return true;
        Log.Error($"The tag '{tag}' is not defined; no object can have it.");
        return false;
    }

    /// <summary>The tag to store for <paramref name="tag"/>: "Untagged" for none, an error for one not defined.</summary>
    public string Require(string tag)
    {
        if (string.IsNullOrEmpty(tag))
            return TagRegistry.Untagged;
        if (!IsDefined(tag))
            throw new EngineException($"The tag '{tag}' is not defined.");
        return tag;
    }
}
