using System.Collections;
using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>
/// The base of mission-machine actions. An action is plain data (its serialised fields, bound from content or set
/// in code) plus hooks the machine calls while the action's state is current:
/// <list type="number">
/// <item><see cref="Reset"/> in the constructor: the defaults. Content and code then set the fields they name.</item>
/// <item><see cref="OnInit"/> once per machine, when the machine first starts and after the action's fields have been bound
/// to the machine's variables: the place to find managers and cache components.</item>
/// <item><see cref="OnEnter"/> on every entry into the state, in action order.</item>
/// <item>Each frame while the action has not finished: <see cref="OnFixedUpdate"/> (per fixed step), <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/>, in action order.</item>
/// <item><see cref="OnExit"/> when the state is left (finished or not), in action order.</item>
/// </list>
/// <see cref="Finish"/> stops the per-frame hooks; when every action of the state has finished the machine raises
/// "FINISHED". <see cref="SendEvent(string)"/> sends the machine an event (see <see cref="Fsm"/> for when it is handled).
/// Coroutines started with <see cref="StartCoroutine"/> belong to the state visit and are stopped when the state is left;
/// a routine that must outlive the state is started on the machine itself (<c>Fsm.StartCoroutine</c>).
/// Concrete actions must be marked [Serializable] (so copies of a machine get their own actions) and, to be usable
/// from content, [ContentType].
/// </summary>
[Serializable]
public abstract class FsmAction
{
    [NonSerialized] private Fsm? _fsm;
    [NonSerialized] private FsmState? _state;
    [NonSerialized] internal bool _entered;
    [NonSerialized] internal bool _finished;
    [NonSerialized] private List<Coroutine>? _coroutines;

    protected FsmAction()
    {
#pragma warning disable CA2214 // Reset only assigns field defaults; derived initialisers have already run.
        Reset();
#pragma warning restore CA2214
    }

    /// <summary>The machine running this action. Throws before the machine has started.</summary>
    public Fsm Fsm => _fsm ?? throw new EngineException($"The action {GetType().Name} is not part of a started state machine.");

    /// <summary>The object that carries the machine.</summary>
    public GameObject Owner => Fsm.GameObject;

    /// <summary>The state this action belongs to.</summary>
    public FsmState State => _state ?? throw new EngineException($"The action {GetType().Name} is not part of a started state machine.");

    /// <summary>True after <see cref="Finish"/> during the current visit of the state.</summary>
    public bool IsFinished => _finished;

    /// <summary>True while the action's state is current and the action has been entered.</summary>
    public bool IsActive => _entered;

    /// <summary>Sets the fields to their defaults. Called by the constructor.</summary>
    public virtual void Reset() { }

    public virtual void OnInit() { }

    public virtual void OnEnter() { }

    public virtual void OnUpdate() { }

    public virtual void OnLateUpdate() { }

    public virtual void OnFixedUpdate() { }

    public virtual void OnExit() { }

    /// <summary>Extra checks of the action's own fields, reported relative to the action ("m_Loops").</summary>
    public virtual void ValidateContent(IContentProblems problems) { }

    /// <summary>Ends the action's per-frame hooks for this visit of its state. Ignored when the state is not current.</summary>
    public void Finish()
    {
        if (!_entered || _finished || _fsm is null || _state is null)
            return;
        _finished = true;
        _state._unfinished--;
        _fsm.OnActionFinished();
    }

    /// <summary>Sends <paramref name="eventName"/> to this action's machine, whatever state the machine is in.</summary>
    public void SendEvent(string eventName) => Fsm.SendEvent(eventName);

    /// <summary>Sends the event named by the field; a "none" event sends nothing.</summary>
    public void SendEvent(FsmEvent? fsmEvent) => Fsm.SendEvent(fsmEvent);

    /// <summary>The owner, or the object the field names.</summary>
    public GameObject? Resolve(FsmOwnerDefault target) => target.Resolve(Fsm);

    /// <summary>Starts a coroutine on the machine that is stopped when this action's state is left.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var coroutine = Fsm.StartCoroutine(routine);
        if (!coroutine.IsDone)
        {
            _coroutines ??= new List<Coroutine>(2);
            _coroutines.RemoveAll(static c => c.IsDone);
            _coroutines.Add(coroutine);
        }
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || _fsm is null)
            return;
        _fsm.StopCoroutine(coroutine);
        _coroutines?.Remove(coroutine);
    }

    internal void Attach(Fsm fsm, FsmState state)
    {
        _fsm = fsm;
        _state = state;
    }

    internal void StopOwnedCoroutines()
    {
        if (_coroutines is null || _coroutines.Count == 0)
            return;
        foreach (var c in _coroutines)
        {
            if (!c.IsDone)
                _fsm?.StopCoroutine(c);
        }
        _coroutines.Clear();
    }

    public override string ToString() => GetType().Name;
}
