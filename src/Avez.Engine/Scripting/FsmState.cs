namespace Avez.Engine.Scripting;

/// <summary>A state of a mission machine: ordered actions, and transitions from event names to other states.</summary>
[Serializable]
public sealed class FsmState
{
    public string Name = "";
    public List<FsmAction> Actions = new();
    public List<FsmTransition> Transitions = new();

    // Run-time bookkeeping, rebuilt when the machine starts.
    [NonSerialized] internal int _unfinished;
    [NonSerialized] internal bool _hasLateUpdate;
    [NonSerialized] internal bool _hasFixedUpdate;

    public FsmState() { }

    public FsmState(string name) => Name = name;

    /// <summary>Adds an action (in order) and returns the state, for building machines in code.</summary>
    public FsmState With(FsmAction action)
    {
        Actions.Add(action);
        return this;
    }

    /// <summary>Adds a transition and returns the state, for building machines in code.</summary>
    public FsmState On(string eventName, string toState)
    {
        Transitions.Add(new FsmTransition(eventName, toState));
        return this;
    }

    internal FsmState? FindTarget(string eventName)
    {
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (string.Equals(t.Event, eventName, StringComparison.Ordinal))
                return t._target;
        }
        return null;
    }

    internal bool HasTransition(string eventName)
    {
        for (var i = 0; i < Transitions.Count; i++)
        {
            if (string.Equals(Transitions[i].Event, eventName, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public override string ToString() => Name;
}
