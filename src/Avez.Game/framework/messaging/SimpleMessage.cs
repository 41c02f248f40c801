namespace QuarlFramework.Core.Messaging.QueuedMessage;

/// <summary>The payload type meant for the channel queues.</summary>
public class SimpleMessage : SimpleBroadcast
{
    public SimpleMessage() { }
}
