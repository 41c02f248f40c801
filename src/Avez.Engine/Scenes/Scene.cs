namespace Avez.Engine;

/// <summary>A loaded scene: a name, its build index in the scene list, and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    /// <summary>A built scene's objects, in the order they wake once it is activated.</summary>
    internal readonly List<GameObject> _awaitingWake = new();

    internal Scene(World world, string name, int buildIndex, SceneKind kind)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        Kind = kind;
    }

    internal World World { get; }

    internal SceneKind Kind { get; }

    public string Name { get; }

    /// <summary>The index in the scene list, or -1 for scenes that are not in it (the start-up scene, the surviving scene).</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    internal bool IsTemplate => Kind == SceneKind.Templates;

    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

internal enum SceneKind
{
    Normal,
    DontDestroyOnLoad,
    Templates,
}
