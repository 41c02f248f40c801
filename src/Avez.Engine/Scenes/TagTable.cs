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
