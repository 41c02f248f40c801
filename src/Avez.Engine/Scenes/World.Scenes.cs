namespace Avez.Engine;

// Building, unloading and keeping scenes, and tearing everything down at quit.
internal sealed partial class World
{
    private Scene? _loadingScene;
    private readonly List<Scene> _builtScenes = new();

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

    /// <summary>
    /// Builds a scene from its definition without letting it run: until <see cref="ActivateScene"/> the scene is not
    /// loaded, so no lookup finds its objects and none of them wakes. Its objects keep the order they would have
    /// woken in had the build run the lifecycle at once.
    /// </summary>
    public Scene BuildScene(SceneDefinition definition, out string? error)
    {
        var scene = new Scene(this, definition.Name, definition.BuildIndex, SceneKind.Normal) { IsLoaded = false };
        _builtScenes.Add(scene);
        var previous = _loadingScene;
        _loadingScene = scene;
        var firstPending = _pendingRefresh.Count;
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
            KeepForWaking(scene, firstPending);
            Resume();
        }
        return scene;
    }

    /// <summary>Objects made into a scene that is not loaded yet wake when it is activated.</summary>
    private void KeepForWaking(Scene scene, int firstPending)
    {
        for (var i = firstPending; i < _pendingRefresh.Count; i++)
        {
            if (ReferenceEquals(_pendingRefresh[i]._scene, scene))
                scene._awaitingWake.Add(_pendingRefresh[i]);
        }
    }

    /// <summary>The behaviours of a built scene, not yet activated, that have work to do while it is held back.</summary>
    public List<IPreparedWhileHeld> HeldPreparers(Scene scene)
    {
        var found = new List<IPreparedWhileHeld>();
        foreach (var root in scene._roots)
            GameObject.CollectInChildren(root, found, includeInactive: false);
        return found;
    }

    /// <summary>
    /// Runs the held-back work of a built scene's behaviours, with that scene as the one objects are made into:
    /// what they make stays asleep like the rest of the scene, and wakes with it (or, switched off, when switched on).
    /// </summary>
    public void PrepareHeld(Scene scene, List<IPreparedWhileHeld> preparers)
    {
        var previous = _loadingScene;
        _loadingScene = scene;
        var firstPending = _pendingRefresh.Count;
        Suspend();
        try
        {
            foreach (var preparer in preparers)
            {
                try
                {
                    preparer.PrepareWhileHeld();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, preparer as EngineObject);
                }
            }
        }
        finally
        {
            _loadingScene = previous;
            KeepForWaking(scene, firstPending);
            Resume();
        }
    }

    /// <summary>
    /// Loads a scene made by <see cref="BuildScene"/>: it joins the loaded scenes (and becomes the active one when
    /// <paramref name="makeActive"/>), then its objects wake in hierarchy order. Objects made while they wake go into it.
    /// </summary>
    public void ActivateScene(Scene scene, bool makeActive)
    {
        if (!_builtScenes.Remove(scene))
            throw new EngineException($"The scene '{scene.Name}' was not built to be activated, or has been activated already.");
        scene.IsLoaded = true;
        _scenes.Add(scene);
        HierarchyVersion++;
        if (makeActive)
            ActiveScene = scene;
        var previous = _loadingScene;
        _loadingScene = scene;
        Suspend();
        _pendingRefresh.AddRange(scene._awaitingWake);
        scene._awaitingWake.Clear();
        try
        {
            Resume();
        }
        finally
        {
            _loadingScene = previous;
        }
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
        HierarchyVersion++;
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
        // Built but never activated: nothing in them woke, so nothing is told.
        foreach (var scene in _builtScenes)
        {
            foreach (var root in scene._roots.ToArray())
                DestroyGameObject(root);
        }
        _builtScenes.Clear();
    }
}
