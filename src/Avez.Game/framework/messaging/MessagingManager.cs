using QuarlFramework.Core.Messaging.EventSystem;

namespace QuarlFramework.Core.Messaging;

/// <summary>The registry of message channels. Created on first use; survives scene changes.</summary>
public class MessagingManager : Singleton<MessagingManager>
{
    public const string GENERAL_CHANNEL = "general";

    /// <summary>The first name seen for every event id, for inspection.</summary>
    public static readonly Dictionary<int, string> hashBackups = new();

    protected Dictionary<string, Channel> m_Channels = new() { [GENERAL_CHANNEL] = new Channel() };

    /// <summary>
    /// A fixed 32-bit hash of an event name (FNV-1a over its UTF-16 code units), the same in every run.
    /// </summary>
    public static int Hash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619;
        }
        int id = unchecked((int)hash);
        lock (hashBackups)
            hashBackups.TryAdd(id, text);
        return id;
    }

    public Channel CreateChannel(string channelName)
    {
        if (!m_Channels.TryGetValue(channelName, out var channel))
        {
            channel = new Channel(channelName);
            m_Channels[channelName] = channel;
        }
        return channel;
    }

    /// <summary>The channel of that name; an unknown name warns and falls back to the "general" channel.</summary>
    public Channel GetChannel(string channelName)
    {
        if (channelName is not null && m_Channels.TryGetValue(channelName, out var channel))
            return channel;
        Debug.LogWarning("Channel " + channelName + " not found. Maybe its missing registering.");
        return m_Channels[GENERAL_CHANNEL];
    }

    public Dictionary<string, Channel> GetChannels() => m_Channels;

    /// <summary>Channels live as long as the manager.</summary>
    public void RemoveChannel(string channelName) { }

    public void RegisterEvent(string channel, string eventId, EventListener listener) => GetChannel(channel).RegisterEvent(eventId, listener);
    public void RegisterEvent(string channel, int eventId, EventListener listener) => GetChannel(channel).RegisterEvent(eventId, listener);
    public void RegisterSingleEvent(string channel, string eventId, EventListener listener) => GetChannel(channel).RegisterSingleEvent(eventId, listener);
    public void RegisterSingleEvent(string channel, int eventId, EventListener listener) => GetChannel(channel).RegisterSingleEvent(eventId, listener);
    public void UnregisterEvent(string channel, string eventId, EventListener listener) => GetChannel(channel).UnregisterEvent(eventId, listener);
    public void UnregisterEvent(string channel, int eventId, EventListener listener) => GetChannel(channel).UnregisterEvent(eventId, listener);
    public void DispatchEvent(string channel, string eventId, SimpleEvent? evt) => GetChannel(channel).DispatchEvent(eventId, evt);
    public void DispatchEvent(string channel, int eventId, SimpleEvent? evt) => GetChannel(channel).DispatchEvent(eventId, evt);

    public void ClearChannel(string channel) => GetChannel(channel).ClearChannel();

    public void QueueMessage(string channelName, SimpleBroadcast msg) => GetChannel(channelName).QueueMessage(msg);

    public SimpleBroadcast? DequeueMessage(string channelName) => GetChannel(channelName).Dequeue();

    public bool HasQueueItems(string channelName) => GetChannel(channelName).HasQueuedItens();
}
