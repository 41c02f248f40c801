/*
 * Drives the machine from its first start through state changes to restarts. Start binds the
 * actions through Initialise and enters the start state; after that the frame hooks pass the
 * active state to Tick, which calls its actions and ends in Pump. Pump takes queued events and
 * FINISHED one at a time and calls ChangeState, which exits the old state and enters the new one.
 * The shared _busy counter is above zero while hooks run, so events sent from them wait in the
 * queue for the outermost step. A restart is only marked in OnEnable and carried out by the next
 * frame hook.
 */
using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>Starting, stepping, entering and leaving states.</summary>
public sealed partial class Fsm
{
    protected override void OnEnable()
    {
        // Before the first start there is nothing to resume or restart; Initialise adds the
        // machine to the registry itself.
        if (!_initialised)
            return;
        FsmRegistry.Current.Add(this);
        if (RestartOnEnable)
            BeginRestart();
    }

    protected override void OnDisable()
    {
        EngineLoop.CurrentOrNull?.GetService<FsmRegistry>()?.Remove(this);
        if (RestartOnEnable && _active is { } state)
        {
            // Leave now, so nothing of this life (a listener, a routine) runs on while the object waits in its pool.
            _previousStateName = state.Name;
            LeaveWithoutTarget(state);
        }
    }

    protected override void Start()
    {
        // SetState may have initialised the machine before Start ran; entering the start state now
        // would override the state it chose.
        if (_initialised)
            return;
        Initialise();
        EnterStartState();
    }

    /// <summary>
    /// Starts over: the variables go back to their start values at once, so whoever enabled the object can write its
    /// own values next (a spawner hands a new enemy its settings); the start state is entered, as on the first
    /// start, when the machine next runs, and events sent in between wait for it.
    /// </summary>
    private void BeginRestart()
    {
        // OnDisable has usually left the state already. This covers RestartOnEnable being switched
        // on while the machine was disabled. It comes before the queue is cleared, so events sent
        // by OnExit are dropped too.
        if (_active is { } state)
            LeaveWithoutTarget(state);
        _queue.Clear();
        _finishPending = false;
        _queuedBeforeFinish = 0;
        _previousStateName = "";
        if (_startValues is not null)
            Variables.Restore(_startValues);
        // While this is set, SendEvent only queues and Pump returns at once.
        _restartPending = true;
    }

    private void LeaveWithoutTarget(FsmState state)
    {
        _busy++;
        try
        {
            // Cleared before the exit hooks, so they see no active state and a Tick under way
            // stops after the current action.
            _active = null;
            ExitState(state);
        }
        finally
        {
            _busy--;
        }
    }

    private void FinishRestart()
    {
        // Must be cleared first, or the Pump at the end of EnterStartState would do nothing.
        _restartPending = false;
        EnterStartState();
    }

    private void EnterStartState()
    {
        var start = FindState(StartState);
        if (start is null)
        {
            Log.Error($"The state machine '{FsmName}' on '{GameObject.Name}' has no start state '{StartState}'.", this);
            return;
        }
        _busy++;
        try
        {
            ChangeState(start, null);
        }
        finally
        {
            _busy--;
        }
        // Handles events that were waiting for the start, and the FINISHED of a start state that
        // is already done.
        Pump();
    }

    /// <summary>
    /// Runs once, from Start or from an earlier SetState. All actions are attached and bound before
    /// the first OnInit, and the snapshot comes last, so variable values written by OnInit count as
    /// start values.
    /// </summary>
    private void Initialise()
    {
        // Set first, so that a SetState called from an OnInit does not initialise again.
        _initialised = true;
        FsmRegistry.Current.Add(this);
        _statesByName = null;
        foreach (var state in States)
        {
            state._hasFixedUpdate = false;
            state._hasLateUpdate = false;
            // Names are resolved to states once, so handling an event needs no name lookup for the
            // target. An unknown name leaves the target null.
            foreach (var t in state.Transitions)
                t._target = FindState(t.ToState);
        }
        foreach (var t in GlobalTransitions)
            t._target = FindState(t.ToState);

        var problems = new LoggedProblems(this);
        var binder = new FsmFieldBinder(this, problems, bind: true);
        for (var s = 0; s < States.Count; s++)
        {
            var state = States[s];
            for (var a = 0; a < state.Actions.Count; a++)
            {
                var action = state.Actions[a];
                if (action is null)
                    continue;
                action.Attach(this, state);
                binder.WalkAction(action, $"States[{s}].Actions[{a}]");
                state._hasFixedUpdate |= Overrides(action.GetType(), nameof(FsmAction.OnFixedUpdate));
                state._hasLateUpdate |= Overrides(action.GetType(), nameof(FsmAction.OnLateUpdate));
            }
        }
        // Events sent from OnInit are held in the queue; the Pump that follows the first state
        // entry handles them.
        _busy++;
        try
        {
            foreach (var state in States)
            {
                foreach (var action in state.Actions)
                {
                    if (action is null)
                        continue;
                    try
                    {
                        action.OnInit();
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, this);
                    }
                }
            }
        }
        finally
        {
            _busy--;
        }
        // Taken once, as the machine first sets out; every restart comes back to these values.
        _startValues = Variables.Snapshot();
    }

    /// <summary>
    /// Reflection returns the most derived version, so an action that overrides only OnUpdate still
    /// has FsmAction as the declaring type of OnFixedUpdate and gives false. States without such an
    /// override skip that Tick.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, Type.EmptyTypes)?.DeclaringType != typeof(FsmAction);

    protected override void FixedUpdate()
    {
        // Whichever frame hook comes first completes the restart, before _active is read, since it
        // is null until then.
        if (_restartPending)
            FinishRestart();
        if (_active is { _hasFixedUpdate: true } state)
            Tick(state, Hook.Fixed);
    }

    protected override void Update()
    {
        if (_restartPending)
            FinishRestart();
        if (_active is { } state)
            Tick(state, Hook.Update);
    }

    protected override void LateUpdate()
    {
        if (_restartPending)
            FinishRestart();
        if (_active is { _hasLateUpdate: true } state)
            Tick(state, Hook.Late);
    }

    protected override void OnDestroy()
    {
        EngineLoop.CurrentOrNull?.GetService<FsmRegistry>()?.Remove(this);
        _queue.Clear();
    }

    private enum Hook
    {
        Update,
        Late,
        Fixed,
    }

    private void Tick(FsmState state, Hook hook)
    {
        if (state._unfinished == 0)
            return;
        _busy++;
        try
        {
            var actions = state.Actions;
            for (var i = 0; i < actions.Count; i++)
            {
                var action = actions[i];
                // Actions can be unentered here when an event or SetState cut the state's entry
                // short.
                if (action is null || !action._entered || action._finished)
                    continue;
                try
                {
                    switch (hook)
                    {
                        case Hook.Update:
                            action.OnUpdate();
                            break;
                        case Hook.Late:
                            action.OnLateUpdate();
                            break;
                        default:
                            action.OnFixedUpdate();
                            break;
                    }
                }
                catch (Exception ex)
                {
                    // The action stays unfinished, so its hook is called again on the next pass.
                    Log.Exception(ex, this);
                }
                // The hook may have called SetState, sent an event or finished the last action.
                // The pass ends so that Pump can act on it before later actions run.
                if (_active != state || _queue.Count > 0 || _finishPending)
                    break;
            }
        }
        finally
        {
            _busy--;
        }
        Pump();
    }

    /// <summary>
    /// Called by Finish after it lowers the count. Events already queued go ahead of FINISHED: with
    /// two waiting, _queuedBeforeFinish is 2 and Pump takes both first. If one of them changes the
    /// state, ChangeState cancels the finish.
    /// </summary>
    internal void OnActionFinished()
    {
        if (_active is { _unfinished: 0 })
            (_finishPending, _queuedBeforeFinish) = (true, _queue.Count);
        if (_busy == 0)
            Pump();
    }

    // Handles queued events and FINISHED until the machine settles.
    private void Pump()
    {
        // A nested call returns because the outer loop will reach whatever was queued.
        if (_busy > 0 || !_initialised || _restartPending || !IsAlive)
            return;
        _busy++;
        try
        {
            var transitions = 0;
            while (true)
            {
                string name;
                if (_finishPending && (_queuedBeforeFinish <= 0 || _queue.Count == 0))
                {
                    _finishPending = false;
                    name = FsmEvent.Finished;
                }
                else if (_queue.Count > 0)
                {
                    name = _queue.Dequeue();
                    // May drop below zero when no finish is pending; it is set afresh whenever one
                    // becomes pending.
                    _queuedBeforeFinish--;
                }
                else
                {
                    break;
                }
                if (!IsActiveAndEnabled)
                {
                    _queue.Clear();
                    break;
                }
                var target = _active?.FindTarget(name) ?? FindGlobalTarget(name);
                if (target is null)
                    continue;
                // Only transitions count, not unhandled events. Two empty states whose FINISHED
                // lead to each other would otherwise loop for ever; the 65th change is refused.
                if (++transitions > MaxTransitionsPerStep)
                {
                    Log.Error($"The state machine '{FsmName}' on '{GameObject.Name}' changed state more than {MaxTransitionsPerStep} times in one step (last: '{name}' to '{target.Name}'); it waits for the next frame.", this);
                    _queue.Clear();
                    break;
                }
                ChangeState(target, name);
            }
        }
        finally
        {
            _busy--;
        }
    }

    /// <summary>
    /// The first transition with a matching event decides, even if its target is null.
    /// </summary>
    private FsmState? FindGlobalTarget(string name)
    {
        for (var i = 0; i < GlobalTransitions.Count; i++)
        {
            if (string.Equals(GlobalTransitions[i].Event, name, StringComparison.Ordinal))
                return GlobalTransitions[i]._target;
        }
        return null;
    }

    /// <summary>
    /// Callers hold _busy. OnExit still sees the old state as active, while state-change listeners
    /// are told after the switch but before any OnEnter. A transition to the same state exits and
    /// enters it again.
    /// </summary>
    private void ChangeState(FsmState target, string? eventName)
    {
        CurrentEvent = eventName;
        var left = _active;
        if (left is not null)
            ExitState(left);
        // A finish still pending belongs to the state just left and must not reach the new one.
        _finishPending = false;
        _active = target;
        if (left is not null)
            _previousStateName = left.Name;
        if (LogStateChanges)
            Log.Info($"{GameObject.Name}/{FsmName}: {left?.Name ?? "(start)"} -> {target.Name}{(eventName is null ? "" : $" on {eventName}")}", this);
        EngineLoop.CurrentOrNull?.GetService<FsmRegistry>()?.RaiseStateChanged(this, left?.Name ?? "", target.Name);
        EnterState(target);
        CurrentEvent = null;
    }

    private void ExitState(FsmState state)
    {
        foreach (var action in state.Actions)
        {
            if (action is null || !action._entered)
                continue;
            // Lowered before OnExit, so a Finish called there is ignored and a SetState from there
            // cannot exit this action twice.
            action._entered = false;
            try
            {
                action.OnExit();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
            // Comes after OnExit, so coroutines started there are stopped too, even if it threw.
            action.StopOwnedCoroutines();
        }
    }

    private void EnterState(FsmState state)
    {
        var actions = state.Actions;
        state._unfinished = 0;
        foreach (var action in actions)
        {
            if (action is null)
                continue;
            action._finished = false;
            action._entered = false;
            // All actions are counted before the first OnEnter. With three actions, one that
            // finishes on entry leaves 2, so FINISHED cannot come early.
            state._unfinished++;
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action is null)
                continue;
            // Set before OnEnter, because Finish does nothing for an action that is not entered.
            action._entered = true;
            try
            {
                action.OnEnter();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
            if (_active != state || _queue.Count > 0)
            {
                // An event sent during entry wins: the rest of the state is not entered.
                return;
            }
        }
        // Also true for a state with no actions, which finishes as soon as it is entered.
        if (state._unfinished == 0)
            (_finishPending, _queuedBeforeFinish) = (true, _queue.Count);
    }
}
