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
/// and handled right after it enters its start state. A disabled or deactivated machine drops events; with
/// <see cref="RestartOnEnable"/> it starts over when enabled again. More than
/// <see cref="MaxTransitionsPerStep"/> transitions in one step is taken for a loop: the machine logs an error and
/// waits for the next frame.
/// </para>
/// </summary>
[ContentType]
public sealed partial class Fsm : Behaviour, IContentValidated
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

    /// <summary>
    /// Start over each time the machine is enabled again (a pooled enemy taken out for another life): on disable it
    /// leaves its state (OnExit, coroutines stopped); on enable it puts every variable back to the value it had when
    /// the machine first entered its start state, drops pending events and enters the start state afresh. Off by
    /// default: a re-enabled machine resumes the state it was in.
    /// </summary>
    public bool RestartOnEnable;

    [NonSerialized] private FsmState? _active;
    [NonSerialized] private bool _initialised;
    [NonSerialized] private int _busy;
    [NonSerialized] private bool _finishPending;
    [NonSerialized] private int _queuedBeforeFinish; // events sent before the pending finish go first
    [NonSerialized] private readonly Queue<string> _queue = new();
    [NonSerialized] private Dictionary<string, FsmState>? _statesByName;
    [NonSerialized] private string _previousStateName = "";
    [NonSerialized] private FsmVariablesSnapshot? _startValues;
    [NonSerialized] private bool _restartPending;

    /// <summary>The state the machine is in, or null before it has started (and, with <see cref="RestartOnEnable"/>, while disabled and until it runs again).</summary>
    public FsmState? ActiveState => _active;

    /// <summary>The current state's name; "" before the machine has started.</summary>
    public string ActiveStateName => _active?.Name ?? "";

    /// <summary>The name of the state left last; "" when none.</summary>
    public string PreviousStateName => _previousStateName;

    /// <summary>Whether the machine has entered its start state.</summary>
    public bool HasStarted => _initialised;

    /// <summary>The name of the event being handled, while a transition is under way.</summary>
    public string? CurrentEvent { get; private set; }
}
