namespace Avez.Engine;

/// <summary>An entry of the scene list: a name, its build index, and what builds its objects into a fresh scene.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action<Scene> build)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Creates the scene's objects. Objects created inside it go into the scene and wake once it returns.</summary>
    public Action<Scene> Build { get; }
}
