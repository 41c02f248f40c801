using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>
/// A mission state machine carried by a scene object: typed <see cref="Variables"/>, named <see cref="Events"/>,
/// <see cref="States"/> with ordered actions and transitions, <see cref="GlobalTransitions"/> that apply in every
/// state, and a <see cref="StartState"/>.
/// <para>
/// Life: on its first Start the machine binds every action field that names a variable, runs each action's OnInit
/// once, then enters the start state. Entering a state resets its actions and calls OnEnter in order; each frame the
/// unfinished actions get OnFixedUpdate, OnUpdate and OnLateUpdate in order; when every action has finished (a state
/// with no actions finishes at once) the machine receives "FINISHED". Leaving a state calls OnExit on every action
/// that was entered and stops the coroutines its actions started.
/// </para>
/// <para>
/// Events: an event is matched against the current state's transitions first, then the global transitions; an event
/// nothing handles is dropped. An event sent while the machine is idle (from outside, between frames) is handled at
/// once. An event sent while the machine is busy (a transition under way, or an action's hook running) waits in a
/// queue and is handled, in the order sent, as soon as that step returns; if it changes the state, the remaining
/// actions of the left state get no further hooks that frame. Events sent before the machine has started are kept
/// and handled right after it enters its start state. A disabled or deactivated machine drops events. More than
/// <see cref="MaxTransitionsPerStep"/> transitions in one step is taken for a loop: the machine logs an error and
/// waits for the next frame.
/// </para>
/// </summary>
[ContentType]
public sealed class Fsm : Behaviour, IContentValidated
{
    /// <summary>The most transitions one step may take before the machine gives up on it as a loop.</summary>
    public const int MaxTransitionsPerStep = 64;

    /// <summary>The machine's name, by which game code and actions find it on its object.</summary>
    public string FsmName = "FSM";

    public FsmVariables Variables = new();

    /// <summary>Declared events. The events named by transitions, and "FINISHED", are events too.</summary>
    public List<string> Events = new();

    public List<FsmState> States = new();

    public List<FsmTransition> GlobalTransitions = new();

    public string StartState = "";

    /// <summary>Log every state change at Info level (off by default).</summary>
    public bool LogStateChanges;

    [NonSerialized] private FsmState? _active;
    [NonSerialized] private bool _initialised;
    [NonSerialized] private int _busy;
    [NonSerialized] private bool _finishPending;
    [NonSerialized] private readonly Queue<string> _queue = new();
    [NonSerialized] private Dictionary<string, FsmState>? _statesByName;
    [NonSerialized] private string _previousStateName = "";

    /// <summary>The state the machine is in, or null before it has started.</summary>
    public FsmState? ActiveState => _active;

    /// <summary>The current state's name; "" before the machine has started.</summary>
    public string ActiveStateName => _active?.Name ?? "";

    /// <summary>The name of the state left last; "" when none.</summary>
    public string PreviousStateName => _previousStateName;

    /// <summary>Whether the machine has entered its start state.</summary>
    public bool HasStarted => _initialised;

    /// <summary>The name of the event being handled, while a transition is under way.</summary>
    public string? CurrentEvent { get; private set; }

    /// <summary>Raised after every state change (the machine, the state left, the state entered).</summary>
    public static event Action<Fsm, string, string>? StateChanged;

    // ---- building in code ------------------------------------------------------------------------------------

    /// <summary>Adds a state (the first one added becomes the start state unless one is set) and returns it.</summary>
    public FsmState AddState(string name)
    {
        var state = new FsmState(name);
        States.Add(state);
        if (string.IsNullOrEmpty(StartState))
            StartState = name;
        _statesByName = null;
        return state;
    }

    public Fsm AddGlobalTransition(string eventName, string toState)
    {
        GlobalTransitions.Add(new FsmTransition(eventName, toState));
        return this;
    }

    public FsmState? FindState(string name)
    {
        if (_statesByName is null)
        {
            _statesByName = new Dictionary<string, FsmState>(StringComparer.Ordinal);
            foreach (var s in States)
                _statesByName.TryAdd(s.Name, s);
        }
        return _statesByName.GetValueOrDefault(name);
    }

    /// <summary>Whether <paramref name="name"/> is one of the machine's events (declared, used by a transition, or FINISHED).</summary>
    public bool HasEvent(string name)
    {
        if (name == FsmEvent.Finished || Events.Contains(name))
            return true;
        foreach (var t in GlobalTransitions)
        {
            if (t.Event == name)
                return true;
        }
        foreach (var s in States)
        {
            if (s.HasTransition(name))
                return true;
        }
        return false;
    }

    // ---- finding machines ------------------------------------------------------------------------------------

    /// <summary>The machine named <paramref name="name"/> on <paramref name="owner"/>, or null.</summary>
    public static Fsm? Find(GameObject owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        foreach (var c in owner.Components)
        {
            if (c is Fsm fsm && string.Equals(fsm.FsmName, name, StringComparison.Ordinal))
                return fsm;
        }
        return null;
    }

    /// <summary>Every machine on <paramref name="owner"/>, in component order.</summary>
    public static Fsm[] FindAll(GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GetComponents<Fsm>();
    }

    /// <summary>The machines running in the current loop (started, enabled, on an active object), for debugging views.</summary>
    public static IReadOnlyList<Fsm> Running => EngineLoop.Current.GetOrAddService<FsmRegistry>().Machines;

    // ---- events ----------------------------------------------------------------------------------------------

    /// <summary>Sends the machine an event by name (see the class notes for when it is handled).</summary>
    public void SendEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName) || !IsAlive)
            return;
        if (!_initialised)
        {
            _queue.Enqueue(eventName);
            return;
        }
        if (!IsActiveAndEnabled)
            return;
        _queue.Enqueue(eventName);
        if (_busy == 0)
            Pump();
    }

    /// <summary>Sends the event a field names; a "none" event sends nothing.</summary>
    public void SendEvent(FsmEvent? fsmEvent)
    {
        if (fsmEvent is not null && !fsmEvent.IsNone)
            SendEvent(fsmEvent.Name);
    }

    /// <summary>Goes to <paramref name="stateName"/> at once, as a transition would; false when there is no such state.</summary>
    public bool SetState(string stateName)
    {
        var target = FindState(stateName);
        if (target is null)
        {
            Log.Error($"The state machine '{FsmName}' on '{GameObject.Name}' has no state '{stateName}'.", this);
            return false;
        }
        if (!_initialised)
            Initialise();
        _busy++;
        try
        {
            ChangeState(target, null);
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0)
            Pump();
        return true;
    }

    // ---- lifecycle -------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (_initialised)
            EngineLoop.Current.GetOrAddService<FsmRegistry>().Add(this);
    }

    protected override void OnDisable() => EngineLoop.CurrentOrNull?.GetService<FsmRegistry>()?.Remove(this);

    protected override void Start()
    {
        if (_initialised)
            return;
        Initialise();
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
        Pump();
    }

    private void Initialise()
    {
        _initialised = true;
        EngineLoop.Current.GetOrAddService<FsmRegistry>().Add(this);
        _statesByName = null;
        foreach (var state in States)
        {
            state._hasFixedUpdate = false;
            state._hasLateUpdate = false;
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
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, Type.EmptyTypes)?.DeclaringType != typeof(FsmAction);

    protected override void FixedUpdate()
    {
        if (_active is { _hasFixedUpdate: true } state)
            Tick(state, Hook.Fixed);
    }

    protected override void Update()
    {
        if (_active is { } state)
            Tick(state, Hook.Update);
    }

    protected override void LateUpdate()
    {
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
                    Log.Exception(ex, this);
                }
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

    internal void OnActionFinished()
    {
        if (_active is { _unfinished: 0 })
            _finishPending = true;
        if (_busy == 0)
            Pump();
    }

    // Handles queued events and FINISHED until the machine settles.
    private void Pump()
    {
        if (_busy > 0 || !_initialised || !IsAlive)
            return;
        _busy++;
        try
        {
            var transitions = 0;
            while (true)
            {
                string name;
                if (_finishPending)
                {
                    _finishPending = false;
                    name = FsmEvent.Finished;
                }
                else if (_queue.Count > 0)
                {
                    name = _queue.Dequeue();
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

    private FsmState? FindGlobalTarget(string name)
    {
        for (var i = 0; i < GlobalTransitions.Count; i++)
        {
            if (string.Equals(GlobalTransitions[i].Event, name, StringComparison.Ordinal))
                return GlobalTransitions[i]._target;
        }
        return null;
    }

    private void ChangeState(FsmState target, string? eventName)
    {
        CurrentEvent = eventName;
        var left = _active;
        if (left is not null)
            ExitState(left);
        _finishPending = false;
        _active = target;
        if (left is not null)
            _previousStateName = left.Name;
        if (LogStateChanges)
            Log.Info($"{GameObject.Name}/{FsmName}: {left?.Name ?? "(start)"} -> {target.Name}{(eventName is null ? "" : $" on {eventName}")}", this);
        StateChanged?.Invoke(this, left?.Name ?? "", target.Name);
        EnterState(target);
        CurrentEvent = null;
    }

    private void ExitState(FsmState state)
    {
        foreach (var action in state.Actions)
        {
            if (action is null || !action._entered)
                continue;
            action._entered = false;
            try
            {
                action.OnExit();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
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
            state._unfinished++;
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action is null)
                continue;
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
        if (state._unfinished == 0)
            _finishPending = true;
    }

    // ---- checks ----------------------------------------------------------------------------------------------

    public void ValidateContent(IContentProblems problems)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < States.Count; i++)
        {
            var state = States[i];
            if (state is null)
            {
                problems.Report($"States[{i}]", "a state is missing");
                continue;
            }
            if (string.IsNullOrEmpty(state.Name))
                problems.Report($"States[{i}].Name", "a state needs a name");
            else if (!names.Add(state.Name))
                problems.Report($"States[{i}].Name", $"two states are named '{state.Name}'");
        }
        _statesByName = null;
        if (States.Count == 0)
            problems.Report("States", "the machine has no states");
        else if (string.IsNullOrEmpty(StartState))
            problems.Report("StartState", "the machine has no start state");
        else if (FindState(StartState) is null)
            problems.Report("StartState", $"there is no state '{StartState}' to start in");

        var variables = new HashSet<string>(StringComparer.Ordinal);
        foreach (FsmVariableKind kind in Enum.GetValues<FsmVariableKind>())
        {
            var list = Variables.OfKind(kind);
            for (var i = 0; i < list.Count; i++)
            {
                var path = $"Variables.{FsmVariables.ListName(kind)}[{i}]";
                if (list[i] is null)
                {
                    problems.Report(path, "a variable is missing");
                    continue;
                }
                if (string.IsNullOrEmpty(list[i].Name))
                    problems.Report(path + ".Name", "a variable needs a name");
                else if (!variables.Add(list[i].Name))
                    problems.Report(path + ".Name", $"two variables are named '{list[i].Name}'");
                FsmFieldBinder.CheckLiteral(list[i], path, problems);
            }
        }

        for (var i = 0; i < GlobalTransitions.Count; i++)
            CheckTransition(GlobalTransitions[i], $"GlobalTransitions[{i}]", problems);
        var binder = new FsmFieldBinder(this, problems, bind: false);
        for (var s = 0; s < States.Count; s++)
        {
            var state = States[s];
            if (state is null)
                continue;
            for (var t = 0; t < state.Transitions.Count; t++)
                CheckTransition(state.Transitions[t], $"States[{s}].Transitions[{t}]", problems);
            for (var a = 0; a < state.Actions.Count; a++)
            {
                var path = $"States[{s}].Actions[{a}]";
                var action = state.Actions[a];
                if (action is null)
                {
                    problems.Report(path, "an action is missing");
                    continue;
                }
                binder.WalkAction(action, path);
                action.ValidateContent(new PrefixedProblems(problems, path));
            }
        }
    }

    private void CheckTransition(FsmTransition? transition, string path, IContentProblems problems)
    {
        if (transition is null)
        {
            problems.Report(path, "a transition is missing");
            return;
        }
        if (string.IsNullOrEmpty(transition.Event))
            problems.Report(path + ".Event", "a transition needs an event");
        if (FindState(transition.ToState) is null)
            problems.Report(path + ".ToState", $"there is no state '{transition.ToState}' to go to");
    }

    private sealed class PrefixedProblems(IContentProblems inner, string prefix) : IContentProblems
    {
        public void Report(string relativePath, string message) =>
            inner.Report(relativePath.Length == 0 ? prefix : $"{prefix}.{relativePath}", message);
    }

    // Problems found while binding a machine built in code go to the log.
    private sealed class LoggedProblems(Fsm fsm) : IContentProblems
    {
        public void Report(string relativePath, string message) =>
            Log.Error($"The state machine '{fsm.FsmName}' on '{fsm.GameObject.Name}': {relativePath}: {message}", fsm);
    }

    public override string ToString() => $"Fsm {FsmName} [{ActiveStateName}]";
}
