namespace Avez.Engine;

/// <summary>An entry of the scene list: a name, its build index, and what builds its objects into a fresh scene.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action<Scene> build, Func<System.Collections.IEnumerable>? prepare = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>Creates the scene's objects. Objects created inside it go into the scene and wake once it returns.</summary>
    public Action<Scene> Build { get; }

    /// <summary>
    /// Work a load held back may do before the build, one step a frame or a few (reading files, building the
    /// templates the scene copies), so that the build itself has less to do; null when there is none. The build
    /// must come out the same whether or not the steps ran.
    /// </summary>
    public Func<System.Collections.IEnumerable>? Prepare { get; }
}
