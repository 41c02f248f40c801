namespace Avez.Engine;

/// <summary>
/// The scene graph of one engine loop: loaded scenes, the lifecycle of their objects, the per-frame call lists,
/// deferred destroys and coroutines.
/// </summary>
internal sealed partial class World
{
    private readonly List<Scene> _scenes = new();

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
}
