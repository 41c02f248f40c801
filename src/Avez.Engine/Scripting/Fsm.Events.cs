using Avez.Engine.Content;

namespace Avez.Engine.Scripting;

/// <summary>Sending events: handled at once when idle, queued while busy.</summary>
public sealed partial class Fsm
{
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
        if (_restartPending)
        {
            _queue.Enqueue(eventName); // handled once the start state has been entered again
            return;
        }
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
        _restartPending = false;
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
}
