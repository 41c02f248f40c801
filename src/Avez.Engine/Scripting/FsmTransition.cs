namespace Avez.Engine.Scripting;

/// <summary>When the machine receives <see cref="Event"/>, it goes to the state named <see cref="ToState"/>.</summary>
[Serializable]
public sealed class FsmTransition
{
    public string Event = "";
    public string ToState = "";

    [NonSerialized] internal FsmState? _target;

    public FsmTransition() { }

    public FsmTransition(string eventName, string toState)
    {
        Event = eventName;
        ToState = toState;
    }

    public override string ToString() => $"{Event} -> {ToState}";
}
