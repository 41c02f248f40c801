namespace QuarlFramework.Core.Messaging.QueuedMessage;

/// <summary>A first-in-first-out queue of messages, filled and emptied by hand.</summary>
public class MessageQueue
{
    public Queue<SimpleBroadcast> m_Messages = new();

    public void QueueMessage(SimpleBroadcast message) => m_Messages.Enqueue(message);

    /// <summary>The oldest message, or null when the queue is empty.</summary>
    public SimpleBroadcast? DequeueMessage() => m_Messages.TryDequeue(out var message) ? message : null;

    public bool HasItems() => m_Messages.Count > 0;

    public void ClearQueue() => m_Messages.Clear();
}
