namespace QuarlFramework.Core.Messaging.EventSystem;

/// <summary>The payload type of every posted event.</summary>
public class SimpleEvent : SimpleBroadcast
{
    public SimpleEvent() { }

    public SimpleEvent(object? data) : base(0, data) { }
}

/// <summary>A listener of a channel event. Two listeners are equal when they name the same receiver and method.</summary>
public delegate void EventListener(SimpleEvent? evt);
