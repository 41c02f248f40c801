using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>Building a machine in code.</summary>
public sealed partial class Fsm
{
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
}
