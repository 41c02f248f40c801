namespace Avez.Engine.Scripting;

/// <summary>Keeps the list of running machines of a loop, for the pause overlay and debugging.</summary>
public sealed class FsmRegistry
{
    private readonly List<Fsm> _machines = new();

    public IReadOnlyList<Fsm> Machines => _machines;

    internal void Add(Fsm fsm)
    {
        if (!_machines.Contains(fsm))
            _machines.Add(fsm);
    }

    internal void Remove(Fsm fsm) => _machines.Remove(fsm);
}
