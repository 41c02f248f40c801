using System.Collections;

namespace Avez.Engine;

/// <summary>
/// A component with an enabled flag and the engine's lifecycle. The order of calls:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the object is active in the hierarchy (even while the behaviour is disabled).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled on an active object (right after Awake the first time).</item>
/// <item><see cref="Start"/> once, before the behaviour's first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> (zero or more times, fixed delta), <see cref="Update"/>, then coroutines,
/// then engine systems (animators, tweens, particles, navigation), <see cref="LateUpdate"/>, rendering and
/// <see cref="OnPostRender"/>, coroutines waiting for the end of the frame, and deferred destroys.</item>
/// <item><see cref="OnDisable"/> when the behaviour is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/> when destroyed, if it had woken.</item>
/// <item><see cref="OnApplicationQuit"/> on every running behaviour when the game quits, before everything is destroyed.</item>
/// </list>
/// Deactivating the object stops the behaviour's coroutines; disabling the behaviour alone does not.
/// Objects being built by a scene load or an instantiation wake only once the whole tree is in place.
/// Only overridden per-frame methods cost anything: the engine calls a behaviour's Update only if its type overrides it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal int _coroutineCount;
    internal readonly long _sequence = Interlocked.Increment(ref s_sequence);
    internal BehaviourListSlots _listSlots;
    private BehaviourTypeInfo? _typeInfo;
    private static long s_sequence;

    internal BehaviourTypeInfo TypeInfo => _typeInfo ??= BehaviourTypeInfo.Get(GetType());

    /// <summary>Whether the behaviour takes part in the lifecycle. An enabled behaviour on an inactive object does not run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            ThrowIfDestroyed();
            if (_enabled == value)
                return;
            _enabled = value;
            var go = _gameObject;
            if (go is not null && go.IsRunning && Has(LifecycleState.Awoken))
                go._scene.World.ApplyEnabled(this);
        }
    }

    internal bool EnabledFlag
    {
        get => _enabled;
        set => _enabled = value;
    }

    internal bool WasStarted => Has(LifecycleState.Started);

    /// <summary>Enabled and on an object that is active in the hierarchy (and not a template).</summary>
    public bool IsActiveAndEnabled => Has(LifecycleState.Enabled);

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    /// <summary>After the cameras have drawn the world, before the UI (the place for full-screen fades).</summary>
    protected virtual void OnPostRender() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then resumes it as its yields say.
    /// On an object that is not active the routine does not start, an error is logged and a finished handle is returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(routine);
        var world = GameObject._scene.World;
        if (!GameObject.IsRunning)
        {
            Log.Error($"Coroutine couldn't be started because '{Name}' is not active.", this);
            return Coroutine.Finished(this, routine);
        }
        return world.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || _gameObject is null)
            return;
        _gameObject._scene.World.Coroutines.Stop(coroutine);
    }

    /// <summary>Stops the coroutine that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (_gameObject is null)
            return;
        _gameObject._scene.World.Coroutines.Stop(this, routine);
    }

    /// <summary>Runs one lifecycle method for the engine.</summary>
    internal void Invoke(World.Hook hook)
    {
        switch (hook)
        {
            case World.Hook.Awake: Awake(); break;
            case World.Hook.OnEnable: OnEnable(); break;
            case World.Hook.Start: Start(); break;
            case World.Hook.FixedUpdate: FixedUpdate(); break;
            case World.Hook.Update: Update(); break;
            case World.Hook.LateUpdate: LateUpdate(); break;
            case World.Hook.PostRender: OnPostRender(); break;
            case World.Hook.OnDisable: OnDisable(); break;
            case World.Hook.OnDestroy: OnDestroy(); break;
            case World.Hook.OnApplicationQuit: OnApplicationQuit(); break;
        }
    }

    public void StopAllCoroutines()
    {
        if (_gameObject is null)
            return;
        _gameObject._scene.World.Coroutines.StopAll(this);
    }
}
