/*
 * Keeps two states in step with what the scene graph asks for: Running on each object and Enabled
 * on each behaviour. ApplyRunning walks a subtree and wakes or disables behaviours where the state
 * changed; enabling one puts it in the registries and frame lists and queues its Start.
 * RunPendingStarts empties that queue, and RunList calls a frame hook on started behaviours. While
 * Suspend holds are open, refreshes collect in a list that the last Resume works off.
 */
using static Avez.Engine.LifecycleState;

namespace Avez.Engine;

// Awake, OnEnable, Start and OnDisable: bringing objects and behaviours in line with whether they should run.
internal sealed partial class World
{
    private readonly List<GameObject> _pendingRefresh = new();
    private readonly List<Behaviour> _pendingStart = new();
    private int _suspended;

    /// <summary>Holds back Awake and OnEnable while a tree is being built; they run when the last hold is released.</summary>
    public void Suspend() => _suspended++;

    /// <summary>
    /// Pairs with Suspend: with two holds open, the first call only lowers the count to 1. Whether
    /// an object should run is worked out here, from its state at release. If a hook suspends and
    /// resumes meanwhile, that inner call drains the list and this loop ends on a count of 0.
    /// </summary>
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
        // A root has no parent to wait for, so it counts as having a running one.
        return parent is null || parent._gameObject!.IsRunning;
    }

    private void ApplyRunning(GameObject go, bool parentRunning)
    {
        // One false term stops the whole subtree, since children receive this object's state as
        // their parentRunning.
        var should = parentRunning && go._activeSelf && !go.Has(Dying | Destroyed) && !go._scene.IsTemplate && go._scene.IsLoaded;
        if (should && !go.IsRunning)
        {
            // Set before any hook, so a refresh made from Awake or OnEnable does not start waking
            // this object again.
            go._state |= Running;
            var components = go._components;
            // Stops once a hook switches the object off. A component added by a hook is activated
            // at once by OnComponentAdded, and meeting it again here changes nothing.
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
                    // DisableBehaviour leaves coroutines alone, so they are stopped here, also for
                    // behaviours that were already disabled.
                    Coroutines.StopAll(b);
                }
            }
        }
        var children = go.Transform._children;
        // Reads IsRunning afresh, because the hooks above may have changed it.
        for (var i = 0; i < children.Count; i++)
            ApplyRunning(children[i]._gameObject!, go.IsRunning);
    }

    private void ActivateBehaviour(Behaviour b)
    {
        var go = b._gameObject!;
        if (!b.Has(Awoken))
        {
            // Set before the call, so Awake runs once even if it throws or leads back here. It
            // runs for behaviours that are switched off too.
            b._state |= Awoken;
            Call(b, Hook.Awake);
            // Awake may have deactivated or destroyed its own object, in which case OnEnable must
            // not follow.
            if (!go.IsRunning || b.IsDestroyed)
                return;
        }
        if (b.EnabledFlag && !b.IsActiveAndEnabled)
            EnableBehaviour(b);
    }

    /// <summary>
    /// Acts only when the flag and the actual state differ, so repeated calls fire no extra hooks.
    /// </summary>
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
        Register(b);
        var info = b.TypeInfo;
        if (info.HasUpdate)
            UpdateList.Add(b);
        if (info.HasLateUpdate)
            LateUpdateList.Add(b);
        if (info.HasFixedUpdate)
            FixedUpdateList.Add(b);
        if (info.HasPostRender)
            PostRenderList.Add(b);
        // Disabling and re-enabling before the first Start leaves StartQueued set, which keeps the
        // behaviour from being queued twice.
        if (!b.Has(Started | StartQueued))
        {
            b._state |= StartQueued;
            _pendingStart.Add(b);
        }
        // Last, so an OnEnable that disables the behaviour finds it in the lists and can take it
        // out; adding afterwards would leave a disabled behaviour listed.
        Call(b, Hook.OnEnable);
    }

    private void DisableBehaviour(Behaviour b)
    {
        b._state &= ~Enabled;
        Unregister(b);
        UpdateList.Remove(b);
        LateUpdateList.Remove(b);
        FixedUpdateList.Remove(b);
        PostRenderList.Remove(b);
        // Also last: if OnDisable enables the behaviour again, the new list entries are not
        // removed by this call.
        Call(b, Hook.OnDisable);
    }

    /// <summary>Calls Start on every enabled behaviour that has not started yet.</summary>
    public void RunPendingStarts()
    {
        // Count is read each round, so behaviours enabled by a Start get theirs in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared even when the entry is skipped, so a behaviour disabled by now is queued
            // again when next enabled.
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
        // Taken once, so hooks cannot lengthen the pass they run in.
        var n = list.PassLength;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            // A behaviour enabled after RunPendingStarts gets no frame hook until its Start has
            // run.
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
}
