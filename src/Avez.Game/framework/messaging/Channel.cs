/*
 * Offers two ways to pass messages. Events go through the dispatcher, which calls the listeners at
 * once, inside DispatchEvent; broadcasts wait in the queue until a caller takes them with Dequeue.
 * String event names are hashed to the integer ids that key the listener lists, so a name and its
 * hash reach the same listeners.
 */
using QuarlFramework.Core.Messaging.EventSystem;
using QuarlFramework.Core.Messaging.QueuedMessage;

namespace QuarlFramework.Core.Messaging;

/// <summary>A named channel: listener lists by event plus a message queue.</summary>
public class Channel
{
    public string m_Name;
    public EventDispatcher m_EventDispatcher = new();
    public MessageQueue m_MessageQueue = new();

    public Channel() : this("unnamed") { }

    public Channel(string name) => m_Name = name;

    public string Name => m_Name;

    /// <summary>
    /// The same listener registered twice is called twice, and each unregistering removes one
    /// entry.
    /// </summary>
    public void RegisterEvent(int eventId, EventListener listener) => m_EventDispatcher.RegisterEvent(eventId, listener);
    public void RegisterEvent(string eventId, EventListener listener) => RegisterEvent(MessagingManager.Hash(eventId), listener);
    /// <summary>
    /// Drops the listeners the event already has on this channel.
    /// </summary>
    public void RegisterSingleEvent(int eventId, EventListener listener) => m_EventDispatcher.RegisterSingleEvent(eventId, listener);
    public void RegisterSingleEvent(string eventId, EventListener listener) => RegisterSingleEvent(MessagingManager.Hash(eventId), listener);
    public void UnregisterEvent(int eventId, EventListener listener) => m_EventDispatcher.UnregisterEvent(eventId, listener);
    public void UnregisterEvent(string eventId, EventListener listener) => UnregisterEvent(MessagingManager.Hash(eventId), listener);
    public void DispatchEvent(int eventId, SimpleEvent? evt) => m_EventDispatcher.DispatchEvent(eventId, evt);
    public void DispatchEvent(string eventId, SimpleEvent? evt) => DispatchEvent(MessagingManager.Hash(eventId), evt);

    /// <summary>
    /// Hands out the dispatcher's live dictionary, not a copy, so edits to it change who is called.
    /// </summary>
    public Dictionary<int, List<EventListener>> EventList() => m_EventDispatcher.m_EventList;

    public void QueueMessage(SimpleBroadcast message) => m_MessageQueue.QueueMessage(message);
    public SimpleBroadcast? Dequeue() => m_MessageQueue.DequeueMessage();
    public bool HasQueuedItens() => m_MessageQueue.HasItems();

    public void ClearChannel()
    {
        m_EventDispatcher.ClearAllEvents();
        m_MessageQueue.ClearQueue();
    }
}
