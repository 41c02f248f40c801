namespace Avez.Engine;

/// <summary>The scene list: scenes in build order, found by name or by build index.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneDefinition> _scenes = new();

    public int Count => _scenes.Count;

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    /// <summary>Appends a scene; its build index is its position in the list.</summary>
    public SceneDefinition Add(string name, Action<Scene> build, Func<System.Collections.IEnumerable>? prepare = null)
    {
        if (Find(name) is not null)
            throw new EngineException($"The scene list already has a scene named '{name}'.");
        var definition = new SceneDefinition(name, _scenes.Count, build, prepare);
        _scenes.Add(definition);
        return definition;
    }

    public SceneDefinition? Find(string name)
    {
        foreach (var s in _scenes)
        {
            if (string.Equals(s.Name, name, StringComparison.Ordinal))
                return s;
        }
        return null;
    }

    public SceneDefinition? Find(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex] : null;

    public void Clear() => _scenes.Clear();
}
