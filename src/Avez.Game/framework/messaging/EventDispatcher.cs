using System.Buffers;

namespace QuarlFramework.Core.Messaging.EventSystem;

/// <summary>Ordered listener lists by event id.</summary>
public class EventDispatcher
{
    public Dictionary<int, List<EventListener>> m_EventList = new();

    public void RegisterEvent(string eventId, EventListener listener) => RegisterEvent(MessagingManager.Hash(eventId), listener);

    public void RegisterSingleEvent(string eventId, EventListener listener) => RegisterSingleEvent(MessagingManager.Hash(eventId), listener);

    public void UnregisterEvent(string eventId, EventListener listener) => UnregisterEvent(MessagingManager.Hash(eventId), listener);

    public void DispatchEvent(string eventId, SimpleEvent? evt) => DispatchEvent(MessagingManager.Hash(eventId), evt);

    public void RegisterEvent(int eventId, EventListener listener)
    {
        ListFor(eventId).Add(listener);
        MessagingExplorerHelper.Invoke(null);
    }

    /// <summary>Registers <paramref name="listener"/> as the only listener of the event on this channel.</summary>
    public void RegisterSingleEvent(int eventId, EventListener listener)
    {
        var list = ListFor(eventId);
        list.Clear();
        list.Add(listener);
        MessagingExplorerHelper.Invoke(null);
    }

    public void UnregisterEvent(int eventId, EventListener listener)
    {
        if (!m_EventList.TryGetValue(eventId, out var list))
            return;
        // Delegate equality: the same receiver and method, even for a freshly built delegate.
        int index = list.IndexOf(listener);
        if (index >= 0)
            list.RemoveAt(index);
        if (list.Count == 0)
            m_EventList.Remove(eventId);
        MessagingExplorerHelper.Invoke(null);
    }

    /// <summary>
    /// Calls the event's listeners in registration order. The list is snapshotted first, so listeners may
    /// register or unregister (themselves included) while they run; that takes effect at the next dispatch.
    /// The snapshot lives in a pooled buffer, so a dispatch allocates nothing.
    /// </summary>
    public void DispatchEvent(int eventId, SimpleEvent? evt)
    {
        if (!m_EventList.TryGetValue(eventId, out var list))
            return;
        if (evt is not null)
            evt.m_Type = eventId;

        int count = list.Count;
        var snapshot = ArrayPool<EventListener?>.Shared.Rent(count);
        try
        {
            list.CopyTo(snapshot!, 0);
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (listener is null)
                    continue;
                listener(evt);
                MessagingExplorerHelper.Invoke(listener);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<EventListener?>.Shared.Return(snapshot);
        }
    }

    public void ClearAllEvents() => m_EventList.Clear();

    private List<EventListener> ListFor(int eventId)
    {
        if (!m_EventList.TryGetValue(eventId, out var list))
        {
            list = new List<EventListener>();
            m_EventList[eventId] = list;
        }
        return list;
    }
}
