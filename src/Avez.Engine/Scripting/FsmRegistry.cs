namespace Avez.Engine.Scripting;

/// <summary>
/// The state machines of one loop: the running ones, for the pause overlay and debugging, and the state-change
/// event. Per loop, so loops on separate threads neither hear each other's machines nor keep each other's handlers.
/// </summary>
public sealed class FsmRegistry
{
    private readonly List<Fsm> _machines = new();

    /// <summary>The current loop's registry, created on first use.</summary>
    public static FsmRegistry Current => EngineLoop.Current.GetOrAddService<FsmRegistry>();

    public IReadOnlyList<Fsm> Machines => _machines;

    /// <summary>Raised after every state change of this loop's machines (the machine, the state left, the state entered).</summary>
    public event Action<Fsm, string, string>? StateChanged;

    internal void Add(Fsm fsm)
    {
        if (!_machines.Contains(fsm))
            _machines.Add(fsm);
    }

    internal void Remove(Fsm fsm) => _machines.Remove(fsm);

    internal void RaiseStateChanged(Fsm fsm, string left, string entered) => StateChanged?.Invoke(fsm, left, entered);
}
