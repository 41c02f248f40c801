namespace Avez.Engine;

// Building, unloading and keeping scenes, and tearing everything down at quit.
internal sealed partial class World
{
    private Scene? _loadingScene;

    public void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed)
            return;
        if (go.Transform._parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works on root objects; '{go.Name}' has a parent.", go);
            return;
        }
        if (go._scene.IsTemplate)
        {
            Log.Warning($"DontDestroyOnLoad does not apply to the template '{go.Name}'.", go);
            return;
        }
        go.Transform.MoveToScene(DontDestroyScene);
    }

    /// <summary>Builds a scene from its definition with lifecycle held back, then wakes its objects in hierarchy order.</summary>
    public Scene BuildScene(SceneDefinition definition, out string? error)
    {
        var scene = new Scene(this, definition.Name, definition.BuildIndex, SceneKind.Normal);
        _scenes.Add(scene);
        var previous = _loadingScene;
        _loadingScene = scene;
        error = null;
        Suspend();
        try
        {
            definition.Build(scene);
        }
        catch (Content.ContentException ex)
        {
            // Bad content is the content author's to fix: say what and where, without a stack trace.
            error = $"The scene '{definition.Name}' could not be built: {ex.Message}";
            Log.Error(error);
        }
        catch (Exception ex)
        {
            error = $"The scene '{definition.Name}' could not be built: {ex.Message}";
            Log.Exception(new EngineException(error, ex));
        }
        finally
        {
            _loadingScene = previous;
            Resume();
        }
        return scene;
    }

    public void UnloadScene(Scene scene, bool keepAnActiveScene = true)
    {
        if (!scene.IsLoaded || scene.Kind != SceneKind.Normal)
            return;
        var roots = scene._roots.ToArray();
        foreach (var root in roots)
            DestroyGameObject(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene) && keepAnActiveScene)
            ActiveScene = _scenes.Count > 0 ? _scenes[0] : CreateEmptyScene();
    }

    private Scene CreateEmptyScene()
    {
        var scene = new Scene(this, "Untitled", -1, SceneKind.Normal);
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>Every running behaviour gets OnApplicationQuit, then every scene is torn down.</summary>
    public void Shutdown()
    {
        var behaviours = new List<Behaviour>();
        CollectComponents(behaviours, includeInactive: false);
        foreach (var b in behaviours)
        {
            if (b.IsActiveAndEnabled)
                Call(b, Hook.OnApplicationQuit);
        }
        foreach (var scene in _scenes.ToArray())
            UnloadScene(scene, keepAnActiveScene: false);
        foreach (var root in DontDestroyScene._roots.ToArray())
            DestroyGameObject(root);
    }
}
