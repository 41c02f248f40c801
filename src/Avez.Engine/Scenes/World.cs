using static Avez.Engine.LifecycleState;

namespace Avez.Engine;

/// <summary>
/// The scene graph of one engine loop: loaded scenes, the lifecycle of their objects, the per-frame call lists,
/// deferred destroys and coroutines.
/// </summary>
internal sealed class World
{
    private readonly List<Scene> _scenes = new();
    private readonly List<GameObject> _pendingRefresh = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = new();
    private int _suspended;
    private Scene? _loadingScene;

    public World(EngineLoop loop)
    {
        Loop = loop;
        Coroutines = new CoroutineScheduler(loop.Time);
        Cloner = new ObjectCloner(this);
        TemplateScene = new Scene(this, "Templates", -1, SceneKind.Templates);
        DontDestroyScene = new Scene(this, "DontDestroyOnLoad", -1, SceneKind.DontDestroyOnLoad);
        ActiveScene = new Scene(this, "Untitled", -1, SceneKind.Normal);
        _scenes.Add(ActiveScene);
    }

    public EngineLoop Loop { get; }

    /// <summary>The tags objects of this loop may carry.</summary>
    public TagTable Tags { get; } = new();

    /// <summary>The layer names of this loop.</summary>
    public LayerTable Layers { get; } = new();

    public CoroutineScheduler Coroutines { get; }

    public ObjectCloner Cloner { get; }

    public Scene TemplateScene { get; }

    public Scene DontDestroyScene { get; }

    public Scene ActiveScene { get; set; }

    /// <summary>Counts transforms that started moving; physics compares it to know when its broad phase may be stale.</summary>
    public int TransformChanges;

    public BehaviourList UpdateList { get; } = new(BehaviourList.Slot.Update);

    public BehaviourList LateUpdateList { get; } = new(BehaviourList.Slot.LateUpdate);

    public BehaviourList FixedUpdateList { get; } = new(BehaviourList.Slot.FixedUpdate);

    public BehaviourList PostRenderList { get; } = new(BehaviourList.Slot.PostRender);

    /// <summary>Normal loaded scenes in load order (not the templates, not the surviving scene).</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Where a new object goes: the scene being built, else the active scene.</summary>
    public Scene CreationScene => _loadingScene ?? ActiveScene;

    // ---- lifecycle -------------------------------------------------------------------------------------------

    /// <summary>Holds back Awake and OnEnable while a tree is being built; they run when the last hold is released.</summary>
    public void Suspend() => _suspended++;

    public void Resume()
    {
        if (--_suspended > 0)
            return;
        for (var i = 0; i < _pendingRefresh.Count; i++)
        {
            var go = _pendingRefresh[i];
            if (!go.IsDestroyed)
                ApplyRunning(go, ParentRunning(go));
        }
        _pendingRefresh.Clear();
    }

    public void NotifyCreated(GameObject go) => RefreshRunning(go);

    public void OnComponentAdded(GameObject go, Component component)
    {
        if (component is not Behaviour b)
            return;
        if (_suspended > 0)
        {
            _pendingRefresh.Add(go);
            return;
        }
        if (go.IsRunning)
            ActivateBehaviour(b);
    }

    /// <summary>Brings an object's subtree in line with whether it should run now.</summary>
    public void RefreshRunning(GameObject go)
    {
        if (_suspended > 0)
        {
            _pendingRefresh.Add(go);
            return;
        }
        ApplyRunning(go, ParentRunning(go));
    }

    private static bool ParentRunning(GameObject go)
    {
        var parent = go.Transform._parent;
        return parent is null || parent._gameObject!.IsRunning;
    }

    private void ApplyRunning(GameObject go, bool parentRunning)
    {
        var should = parentRunning && go._activeSelf && !go.Has(Dying | Destroyed) && !go._scene.IsTemplate && go._scene.IsLoaded;
        if (should && !go.IsRunning)
        {
            go._state |= Running;
            var components = go._components;
            for (var i = 0; i < components.Count && go.IsRunning; i++)
            {
                if (components[i] is Behaviour b && !b.IsDestroyed)
                    ActivateBehaviour(b);
            }
        }
        else if (!should && go.IsRunning)
        {
            go._state &= ~Running;
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b)
                {
                    if (b.IsActiveAndEnabled)
                        DisableBehaviour(b);
                    Coroutines.StopAll(b);
                }
            }
        }
        var children = go.Transform._children;
        for (var i = 0; i < children.Count; i++)
            ApplyRunning(children[i]._gameObject!, go.IsRunning);
    }

    private void ActivateBehaviour(Behaviour b)
    {
        var go = b._gameObject!;
        if (!b.Has(Awoken))
        {
            b._state |= Awoken;
            Call(b, Hook.Awake);
            if (!go.IsRunning || b.IsDestroyed)
                return;
        }
        if (b.EnabledFlag && !b.IsActiveAndEnabled)
            EnableBehaviour(b);
    }

    public void ApplyEnabled(Behaviour b)
    {
        if (b.EnabledFlag && !b.IsActiveAndEnabled)
            EnableBehaviour(b);
        else if (!b.EnabledFlag && b.IsActiveAndEnabled)
            DisableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        b._state |= Enabled;
        var info = b.TypeInfo;
        if (info.HasUpdate)
            UpdateList.Add(b);
        if (info.HasLateUpdate)
            LateUpdateList.Add(b);
        if (info.HasFixedUpdate)
            FixedUpdateList.Add(b);
        if (info.HasPostRender)
            PostRenderList.Add(b);
        if (!b.Has(Started | StartQueued))
        {
            b._state |= StartQueued;
            _pendingStart.Add(b);
        }
        Call(b, Hook.OnEnable);
    }

    private void DisableBehaviour(Behaviour b)
    {
        b._state &= ~Enabled;
        UpdateList.Remove(b);
        LateUpdateList.Remove(b);
        FixedUpdateList.Remove(b);
        PostRenderList.Remove(b);
        Call(b, Hook.OnDisable);
    }

    /// <summary>Calls Start on every enabled behaviour that has not started yet.</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b._state &= ~StartQueued;
            if (b.Has(Started | Destroyed) || !b.IsActiveAndEnabled)
                continue;
            b._state |= Started;
            Call(b, Hook.Start);
        }
        _pendingStart.Clear();
    }

    public void RunList(BehaviourList list, Hook hook)
    {
        list.Prepare();
        var n = list.PassLength;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.WasStarted)
                continue;
            Call(b, hook);
        }
    }

    public enum Hook
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        PostRender,
        OnDisable,
        OnDestroy,
        OnApplicationQuit,
    }

    /// <summary>Runs one lifecycle method; an exception is logged against the behaviour and the frame goes on.</summary>
    public static void Call(Behaviour b, Hook hook)
    {
        try
        {
            b.Invoke(hook);
        }
        catch (Exception ex)
        {
            Log.Exception(new EngineException($"{b.GetType().Name}.{hook} on '{b.SafeName}' failed: {ex.Message}", ex), b);
        }
    }

    // ---- destroying -----------------------------------------------------------------------------------------

    public void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Loop.Time.Time + delay));
            return;
        }
        if (obj.Has(DestroyQueued))
            return;
        obj._state |= DestroyQueued;
        _destroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys what was asked for this frame, and delayed destroys that are due.</summary>
    public void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Loop.Time.Time;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At <= now)
                {
                    var target = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    Destroy(target, 0f);
                }
            }
        }
        // OnDestroy may destroy more; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Log.Error($"The Transform of '{t.SafeName}' cannot be destroyed; destroy the object instead.", t);
                obj._state &= ~DestroyQueued;
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.Has(Destroyed | Dying))
            return;
        MarkDying(go);
        ApplyRunning(go, ParentRunning(go));
        CallOnDestroy(go);
        var t = go.Transform;
        if (t._parent is not null)
            t._parent._children.Remove(t);
        else
            go._scene._roots.Remove(go);
        t._parent = null;
        MarkDestroyed(go);
    }

    private static void MarkDying(GameObject go)
    {
        go._state |= Dying;
        foreach (var child in go.Transform._children)
            MarkDying(child._gameObject!);
    }

    private void CallOnDestroy(GameObject go)
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.Has(Awoken) && !b.IsDestroyed)
                Call(b, Hook.OnDestroy);
        }
        var children = go.Transform._children;
        for (var i = 0; i < children.Count; i++)
            CallOnDestroy(children[i]._gameObject!);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.Transform._children)
            MarkDestroyed(child._gameObject!);
        foreach (var c in go._components)
        {
            if (c is Behaviour b)
                Coroutines.StopAll(b);
            c._state |= Destroyed;
        }
        go._state |= Destroyed;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        var go = c._gameObject!;
        if (c is Behaviour b)
        {
            if (b.IsActiveAndEnabled)
                DisableBehaviour(b);
            Coroutines.StopAll(b);
            if (b.Has(Awoken))
                Call(b, Hook.OnDestroy);
        }
        go._components.Remove(c);
        c._state |= Destroyed;
    }

    // ---- scenes ---------------------------------------------------------------------------------------------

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

    /// <summary>Scenes in search order: the loaded scenes, then the objects kept across loads.</summary>
    private IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in _scenes)
            yield return s;
        yield return DontDestroyScene;
    }

    // ---- finding --------------------------------------------------------------------------------------------

    /// <summary>Every live component of type T in the loaded scenes, then the don't-destroy one; no allocation (renderers call it every frame).</summary>
    public void CollectComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in _scenes)
            CollectComponents(scene, results, includeInactive);
        CollectComponents(DontDestroyScene, results, includeInactive);
    }

    private static void CollectComponents<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        foreach (var root in scene._roots)
            GameObject.CollectInChildren(root, results, includeInactive);
    }

    public T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene._roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    public GameObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in SearchScenes())
            {
                foreach (var root in scene._roots)
                {
                    if (root.Name != rootName)
                        continue;
                    var t = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy)
                        return t.GameObject;
                }
            }
            return null;
        }
        return FindFirst(go => go.Name == nameOrPath);
    }

    public GameObject? FindWithTag(string tag)
    {
        tag = Tags.Require(tag);
        return FindFirst(go => go.CompareTag(tag));
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        tag = Tags.Require(tag);
        var results = new List<GameObject>();
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene._roots)
                CollectObjects(root, go => go.CompareTag(tag), results);
        }
        return results.ToArray();
    }

    private GameObject? FindFirst(Func<GameObject, bool> match)
    {
        foreach (var scene in SearchScenes())
        {
            foreach (var root in scene._roots)
            {
                var found = FindFirstIn(root, match);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FindFirstIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go._activeSelf)
            return null;
        if (match(go))
            return go;
        foreach (var child in go.Transform._children)
        {
            var found = FindFirstIn(child._gameObject!, match);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectObjects(GameObject go, Func<GameObject, bool> match, List<GameObject> results)
    {
        if (!go._activeSelf)
            return;
        if (match(go))
            results.Add(go);
        foreach (var child in go.Transform._children)
            CollectObjects(child._gameObject!, match, results);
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
