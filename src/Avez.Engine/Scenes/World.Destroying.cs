/*
 * Destroys objects and single components, either at the end of the frame or at once. Destroy puts
 * immediate requests in a queue and timed ones in a second list; ProcessDestroys moves the due
 * ones across and hands the queue to DestroyNow, which picks the teardown by kind. A game object's
 * subtree is first marked dying, then disabled, then told through OnDestroy, and only then
 * unlinked and flagged destroyed.
 */
using static Avez.Engine.LifecycleState;

namespace Avez.Engine;

// Destroy now or at the end of the frame: OnDisable and OnDestroy, then the object leaves the graph.
internal sealed partial class World
{
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroys = new();

    public void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Leaves DestroyQueued unset, so an immediate request can still overtake the timer;
            // the flag that request sets then turns the due entry into a no-op. With time 10 and
            // delay 2, the entry falls due at the first ProcessDestroys where time is at least 12.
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
            // Backwards, so RemoveAt shifts only entries already visited.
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
                // The Transform lives on, so the flag is dropped; otherwise a later request would
                // be ignored without the error.
                obj._state &= ~DestroyQueued;
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Dying also stops re-entry, when a hook destroys this object or one of its descendants
        // during the teardown.
        if (go.Has(Destroyed | Dying))
            return;
        MarkDying(go);
        // With Dying set the object may not run, so this disables the whole subtree before the
        // first OnDestroy.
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
            // Behaviours that never had Awake get no OnDestroy either.
            if (components[i] is Behaviour b && b.Has(Awoken) && !b.IsDestroyed)
                Call(b, Hook.OnDestroy);
        }
        var children = go.Transform._children;
        for (var i = 0; i < children.Count; i++)
            CallOnDestroy(children[i]._gameObject!);
    }

    /// <summary>
    /// Runs after the hooks, so OnDestroy code does not yet find its own object flagged destroyed.
    /// Coroutines are stopped here too, which catches those of behaviours ApplyRunning passed over
    /// because their object was not running.
    /// </summary>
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
        // Removed only after the hooks, so OnDisable and OnDestroy still find the component on its
        // object.
        go._components.Remove(c);
        c._state |= Destroyed;
    }
}
