namespace Avez.Engine;

/// <summary>
/// Scene loading. Loads take effect at the start of a later frame, never in the middle of one: a single load first
/// tears down every loaded scene except the objects kept across loads, then builds the new scene and makes it active.
/// </summary>
public static class Scenes
{
    private static EngineLoop Loop => EngineLoop.Current;

    /// <summary>The scene list (build order) that loads look names and indices up in.</summary>
    public static SceneCatalog Catalog => Loop.Catalog;

    public static Scene ActiveScene => Loop.World.ActiveScene;

    public static int SceneCount => Loop.World.Scenes.Count;

    public static Scene GetSceneAt(int index) => Loop.World.Scenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in Loop.World.Scenes)
        {
            if (scene.Name == name)
                return scene;
        }
        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.Kind != SceneKind.Normal)
            return false;
        Loop.World.ActiveScene = scene;
        return true;
    }

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Loop.SceneLoaded += value;
        remove => Loop.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Loop.SceneUnloaded += value;
        remove => Loop.SceneUnloaded -= value;
    }

    /// <summary>Loads a scene at the start of the next frame. An unknown name logs an error and returns false.</summary>
    public static bool Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadAsync(name, mode) is not null;

    public static bool Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadAsync(buildIndex, mode) is not null;

    /// <summary>Starts a background load; null (and an error in the log) when the scene is not in the list.</summary>
    public static SceneLoadOperation? LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var definition = Loop.Catalog.Find(name);
        if (definition is null)
        {
            Log.Error($"The scene '{name}' is not in the scene list.");
            return null;
        }
        return Loop.QueueLoad(definition, mode);
    }

    public static SceneLoadOperation? LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var definition = Loop.Catalog.Find(buildIndex);
        if (definition is null)
        {
            Log.Error($"There is no scene with build index {buildIndex} in the scene list.");
            return null;
        }
        return Loop.QueueLoad(definition, mode);
    }

    /// <summary>Unloads an additively loaded scene now. The last loaded scene cannot be unloaded.</summary>
    public static bool Unload(Scene scene)
    {
        var world = Loop.World;
        if (!scene.IsLoaded || scene.Kind != SceneKind.Normal || world.Scenes.Count <= 1)
            return false;
        world.UnloadScene(scene);
        Loop.RaiseSceneUnloaded(scene);
        return true;
    }
}
