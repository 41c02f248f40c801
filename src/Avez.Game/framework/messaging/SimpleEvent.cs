namespace QuarlFramework.Core.Messaging.EventSystem;

/// <summary>The payload type of every posted event.</summary>
public class SimpleEvent : SimpleBroadcast
{
    public SimpleEvent() { }

    public SimpleEvent(object? data) : base(0, data) { }
}
