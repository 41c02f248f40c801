namespace Avez.Engine;

/// <summary>
/// One running game: its scenes, clock, input, log, systems and back ends, and the frame order. The loop becomes
/// the current one of the thread that created it; the static facades (<see cref="Time"/>, <see cref="Scenes"/>,
/// <see cref="GameInput"/>, <see cref="Log"/>) read the current loop, so several loops can run on separate threads.
/// <para>
/// One frame: (1) the input back end samples, then systems begin the frame (headset tracking); (2) a scene load
/// that is ready and allowed activates, pending Start calls run; (3) zero or more fixed steps: FixedUpdate,
/// coroutines waiting for it, systems' fixed step; (4) Update, then coroutines waiting for a frame, a time or a
/// condition; (5) systems (animators, tweens, particles, navigation); (6) LateUpdate, then systems (preferences,
/// trails, audio); (7) the renderer draws the cameras, post-render hooks run, the renderer draws the UI;
/// (8) coroutines waiting for the end of the frame; (9) deferred destroys.
/// Which system runs in which step, and in what order, is the table in <see cref="FrameOrder"/>.
/// </para>
/// <para>
/// Paused (<see cref="Pause"/>, from the next frame on): a frame samples input and draws, and does nothing else. No
/// system, behaviour hook or coroutine runs, so nothing that advances game state does; game time and unscaled time
/// stand still (both deltas are 0) and real-time waits do not count the paused span, while
/// <see cref="Time.RealtimeSinceStartup"/> stays the wall clock. The picture is the last running frame's (its
/// overlays, poses and cameras), under whatever the host draws on top. The audio back end holds its voices. The time
/// scale is left alone. After <see cref="Resume"/> the next frame runs normally on its own delta: the paused span
/// is never delivered as one step.
/// </para>
/// </summary>
public sealed class EngineLoop : IDisposable
{
    [ThreadStatic]
    private static EngineLoop? s_current;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private bool _shutDown;

    public EngineLoop(IInputBackend? input = null, IRenderBackend? renderer = null)
    {
        InputBackend = input;
        Renderer = renderer;
        s_current = this;
        World = new World(this);
    }

    /// <summary>The loop running on this thread.</summary>
    public static EngineLoop Current =>
        s_current ?? throw new EngineException("No engine loop is running on this thread; create a HeadlessHost or start the desktop host first.");

    public static EngineLoop? CurrentOrNull => s_current;

    public EngineLog Log { get; } = new();

    public SceneCatalog Catalog { get; } = new();

    public InputState Input { get; } = new();

    public IInputBackend? InputBackend { get; set; }

    public IRenderBackend? Renderer { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool QuitRequested { get; private set; }

    /// <summary>Whether a scene load has been asked for and has not activated yet (held back or due next frame).</summary>
    public bool LoadInProgress => _loads.Count > 0;

    /// <summary>Whether the next load to activate is being held back (built ahead behind a loading screen).</summary>
    public bool LoadHeld => _loads.Count > 0 && !_loads[0].AllowSceneActivation;

    /// <summary>How long each part of the latest frame took.</summary>
    public FrameSections Sections { get; } = new();

    internal TimeState Time { get; } = new();

    /// <summary>The loop's systems in the order they run.</summary>
    internal IReadOnlyList<EngineSystem> Systems => _systems;

    internal World World { get; }

    internal event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal event Action<Scene>? SceneUnloaded;

    /// <summary>Makes this loop the current one of the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Whether the loop is paused, or will be from the next frame; see the class summary.</summary>
    public bool Paused { get; private set; }

    /// <summary>Pauses the loop from the next frame on; a frame under way finishes as it began.</summary>
    public void Pause() => Paused = true;

    /// <summary>Lets the loop run again from the next frame on.</summary>
    public void Resume() => Paused = false;

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>The loop's system of this type, created on first use.</summary>
    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>
    /// The loop's service of this type, created on first use. A service is per-loop storage with no frame work
    /// (settings, registries, the data folder); it does not appear in <see cref="FrameOrder"/>.
    /// </summary>
    public T GetOrAddService<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var service))
            return (T)service;
        var created = new T();
        _services.Add(typeof(T), created);
        return created;
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Loop = this;
        system.Rank = FrameOrder.RankOf(system.GetType());
        var index = _systems.Count;
        while (index > 0 && _systems[index - 1].Rank > system.Rank)
            index--;
        _systems.Insert(index, system);
        return system;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (_shutDown)
            throw new EngineException("The engine loop has been shut down.");
        s_current = this;
        var time = Time;
        var world = World;
        if (time.Paused != Paused)
            ApplyPause();
        time.BeginFrame(realDeltaSeconds);
        var sections = Sections;
        sections.BeginFrame();

        // 1. Input for this frame.
        Input.BeginFrame();
        if (InputBackend is not null)
        {
            try
            {
                InputBackend.Sample(Input);
            }
            catch (Exception ex)
            {
                Avez.Engine.Log.Exception(ex);
            }
        }
        if (time.Paused)
        {
            Render(runHooks: false);
            return;
        }
        foreach (var system in _systems)
            RunSystem(system, SystemPhase.BeginFrame);
        sections.End(FrameSection.Input);

        // 2. Scene activation and Start. A held-back scene wakes in a frame of its own, which only draws after it.
        if (ProcessLoads())
        {
            Render(runHooks: true);
            sections.End(FrameSection.Render);
            world.ProcessDestroys();
            sections.End(FrameSection.EndOfFrame);
            return;
        }
        world.RunPendingStarts();
        sections.End(FrameSection.Starts);

        // 3. Fixed steps.
        var steps = 0;
        while (time.FixedAccumulator >= time.FixedDeltaTime && steps < time.MaximumFixedStepsPerFrame)
        {
            time.FixedAccumulator -= time.FixedDeltaTime;
            time.FixedTime += time.FixedDeltaTime;
            time.InFixedStep = true;
            try
            {
                world.RunList(world.FixedUpdateList, World.Hook.FixedUpdate);
                world.Coroutines.ResumeFixedUpdate();
                foreach (var system in _systems)
                    RunSystem(system, SystemPhase.Fixed);
            }
            finally
            {
                time.InFixedStep = false;
            }
            steps++;
        }
        if (steps == time.MaximumFixedStepsPerFrame && time.FixedAccumulator > time.FixedDeltaTime)
        {
            // Too far behind: drop the backlog rather than spiral. The fixed clock skips it too, or after every
            // stall (a slow load) fixed time would fall further behind game time for good.
            time.FixedTime += time.FixedAccumulator;
            time.FixedAccumulator = 0;
        }

        // 4. Update and coroutines.
        sections.End(FrameSection.Update);
        world.RunPendingStarts();
        sections.End(FrameSection.Starts);
        world.RunList(world.UpdateList, World.Hook.Update);
        world.Coroutines.ResumeFrameWaits();

        // 5. Systems.
        foreach (var system in _systems)
            RunSystem(system, SystemPhase.AfterUpdate);

        // 6. LateUpdate.
        world.RunList(world.LateUpdateList, World.Hook.LateUpdate);
        foreach (var system in _systems)
            RunSystem(system, SystemPhase.BeforeRender);

        sections.End(FrameSection.Update);

        // 7. Rendering.
        Render(runHooks: true);
        sections.End(FrameSection.Render);

        // 8. End of frame.
        world.Coroutines.ResumeEndOfFrame();

        // 9. Deferred destroys.
        world.ProcessDestroys();
        sections.End(FrameSection.EndOfFrame);
    }

    private void ApplyPause()
    {
        var paused = Paused;
        Time.Paused = paused;
        foreach (var system in _systems)
            RunSystem(system, paused ? SystemPhase.Paused : SystemPhase.Resumed);
    }

    /// <summary>Draws the frame; post-render hooks are game code, so a paused frame leaves them out.</summary>
    private void Render(bool runHooks)
    {
        var renderer = Renderer;
        if (renderer is not null)
        {
            try
            {
                renderer.BeginFrame();
                renderer.RenderCameras();
            }
            catch (Exception ex)
            {
                Avez.Engine.Log.Exception(ex);
            }
        }
        if (runHooks)
            World.RunList(World.PostRenderList, World.Hook.PostRender);
        if (renderer is not null)
        {
            try
            {
                renderer.RenderUI();
            }
            catch (Exception ex)
            {
                Avez.Engine.Log.Exception(ex);
            }
            try
            {
                renderer.EndFrame();
            }
            catch (Exception ex)
            {
                Avez.Engine.Log.Exception(ex);
            }
        }
    }

    private enum SystemPhase
    {
        BeginFrame,
        Fixed,
        AfterUpdate,
        BeforeRender,
        Paused,
        Resumed,
    }

    private static void RunSystem(EngineSystem system, SystemPhase phase)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.BeginFrame:
                    system.BeginFrame();
                    break;
                case SystemPhase.Fixed:
                    system.FixedStep();
                    break;
                case SystemPhase.AfterUpdate:
                    system.AfterUpdate();
                    break;
                case SystemPhase.Paused:
                    system.LoopPaused();
                    break;
                case SystemPhase.Resumed:
                    system.LoopResumed();
                    break;
                default:
                    system.BeforeRender();
                    break;
            }
        }
        catch (Exception ex)
        {
            Avez.Engine.Log.Exception(ex);
        }
    }

    internal SceneLoadOperation QueueLoad(SceneDefinition definition, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(definition, mode);
        _loads.Add(op);
        return op;
    }

    /// <summary>Activates the loads that are allowed, in order; true when one of them was a held-back scene, built ahead.</summary>
    private bool ProcessLoads()
    {
        // Loads activate in the order they were asked for; one held back holds back those behind it.
        while (_loads.Count > 0)
        {
            var op = _loads[0];
            if (!op.AllowSceneActivation)
            {
                Sections.End(FrameSection.Input);
                PrepareHeld(op);
                Sections.End(FrameSection.LoadWork);
                return false;
            }
            _loads.RemoveAt(0);
            var builtAhead = op.Built is not null;
            Activate(op);
            if (builtAhead)
                return true;
        }
        return false;
    }

    /// <summary>How long a frame may spend on a held-back load's small preparation steps.</summary>
    private const double PreparationMillisecondsPerFrame = 8;

    /// <summary>
    /// When set, a frame takes this many of a held-back load's preparation steps instead of as many as fit in a few
    /// milliseconds, so the frame a scene is ready on depends on the frames run, never on how fast the machine is
    /// (a recorded run and its replay). Null: the time budget.
    /// </summary>
    public int? PreparationStepsPerFrame { get; set; }

    /// <summary>
    /// A held-back load's work before it reports ready, a frame's share at a time: the definition's preparation steps
    /// (as many as fit in a few milliseconds), then the build in a frame of its own, then, in one more frame if the
    /// scene has any, the held-back work of its <see cref="IPreparedWhileHeld"/> behaviours, then the renderer's warm-up of
    /// the scene and then of the templates, a few milliseconds of it a frame; then progress is 0.9.
    /// </summary>
    private void PrepareHeld(SceneLoadOperation op)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        switch (op.Stage)
        {
            case LoadStage.Preparing:
                op.Steps ??= op.Definition.Prepare?.Invoke().GetEnumerator();
                var stepped = 0;
                while (op.Steps is not null && NextPreparationStep(op.Steps))
                {
                    stepped++;
                    if (PreparationStepsPerFrame is { } steps ? stepped >= steps
                        : System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= PreparationMillisecondsPerFrame)
                        return;
                }
                (op.Steps as IDisposable)?.Dispose();
                op.Steps = null;
                op.Stage = LoadStage.Building;
                if (stepped > 0)
                    break;
                goto case LoadStage.Building;
            case LoadStage.Building:
                Sections.End(FrameSection.LoadWork);
                op.Built = World.BuildScene(op.Definition, out var error);
                op.Error = error;
                op.Preparers = World.HeldPreparers(op.Built);
                op.Stage = op.Preparers.Count > 0 ? LoadStage.PreparingObjects : AfterObjects;
                Sections.End(FrameSection.LoadBuild);
                break;
            case LoadStage.PreparingObjects:
                World.PrepareHeld(op.Built!, op.Preparers!);
                op.Preparers = null;
                op.Stage = AfterObjects;
                Sections.End(FrameSection.LoadWork);
                break;
            case LoadStage.Warming:
                if (WarmRendererStep(op.Built!))
                    op.Stage = LoadStage.WarmingTemplates;
                Sections.End(FrameSection.LoadWarm);
                break;
            case LoadStage.WarmingTemplates:
                // Templates the scene will copy from (its player, its windows) were built with it; after it, as
                // every template read so far is among them.
                if (WarmRendererStep(World.TemplateScene))
                    op.Stage = LoadStage.Ready;
                Sections.End(FrameSection.LoadWarm);
                break;
        }
        if (op.Stage == LoadStage.Ready)
            op.Progress = 0.9f;
    }

    private LoadStage AfterObjects => Renderer is null ? LoadStage.Ready : LoadStage.Warming;

    /// <summary>One preparation step; a step that throws ends the preparation (the build reports what is wrong).</summary>
    private static bool NextPreparationStep(System.Collections.IEnumerator steps)
    {
        try
        {
            return steps.MoveNext();
        }
        catch (Exception ex)
        {
            Avez.Engine.Log.Exception(ex);
            return false;
        }
    }

    /// <summary>How long a frame may spend warming the renderer for a held-back load.</summary>
    private const double WarmMillisecondsPerFrame = 8;

    /// <summary>
    /// A frame's share of the renderer's warm-up; true once done (or failed, which the log says). With counted
    /// preparation steps (a recorded run and its replay) the whole of it, in one frame, so that the frame the load is
    /// ready on does not depend on how fast this machine draws, nor on whether it draws at all.
    /// </summary>
    private bool WarmRendererStep(Scene scene)
    {
        try
        {
            return Renderer?.WarmStep(scene, PreparationStepsPerFrame is null ? WarmMillisecondsPerFrame : double.PositiveInfinity) ?? true;
        }
        catch (Exception ex)
        {
            Avez.Engine.Log.Exception(ex);
            return true;
        }
    }

    private void WarmRenderer(Scene scene)
    {
        try
        {
            Renderer?.Warm(scene);
        }
        catch (Exception ex)
        {
            Avez.Engine.Log.Exception(ex);
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var world = World;
        Sections.End(FrameSection.Input);
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var scene in world.Scenes.ToArray())
            {
                world.UnloadScene(scene, keepAnActiveScene: false);
                RaiseSceneUnloaded(scene);
            }
        }
        Sections.End(FrameSection.Unload);
        var loaded = op.Built;
        if (loaded is null)
        {
            loaded = world.BuildScene(op.Definition, out var error);
            op.Error = error;
            // Not built ahead (the first scene, a direct change): its programs, meshes and textures are readied now,
            // before it wakes, so that its first frames (a first lightning strike, the first window shown) do not
            // stop to compile and upload what they draw.
            if (Renderer is not null)
            {
                WarmRenderer(loaded);
                WarmRenderer(World.TemplateScene);
            }
        }
        // Built but activated before its held-back work: that work is the first frame's again.
        op.Preparers = null;
        op.Built = null;
        (op.Steps as IDisposable)?.Dispose();
        op.Steps = null;
        op.Stage = LoadStage.Ready;
        world.ActivateScene(loaded, makeActive: op.Mode == LoadSceneMode.Single);
        op.Scene = loaded;
        op.Progress = 1f;
        op.IsDone = true;
        try
        {
            SceneLoaded?.Invoke(loaded, op.Mode);
        }
        catch (Exception ex)
        {
            Avez.Engine.Log.Exception(ex);
        }
        op.RaiseCompleted();
        Sections.End(FrameSection.Activate);
    }

    internal void RaiseSceneUnloaded(Scene scene)
    {
        foreach (var system in _systems)
        {
            try
            {
                system.SceneUnloaded(scene);
            }
            catch (Exception ex)
            {
                Avez.Engine.Log.Exception(ex);
            }
        }
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Avez.Engine.Log.Exception(ex);
        }
    }

    /// <summary>OnApplicationQuit for every running behaviour, then every object is destroyed and systems shut down.</summary>
    public void Shutdown()
    {
        if (_shutDown)
            return;
        s_current = this;
        World.Shutdown();
        foreach (var system in _systems)
        {
            try
            {
                system.Shutdown();
            }
            catch (Exception ex)
            {
                Avez.Engine.Log.Exception(ex);
            }
        }
        _shutDown = true;
    }

    public void Dispose()
    {
        Shutdown();
        if (ReferenceEquals(s_current, this))
            s_current = null;
    }
}
