namespace QuarlFramework.Core.Messaging;

/// <summary>Base of every message payload: the event id it was posted under and free data.</summary>
public class SimpleBroadcast
{
    /// <summary>The event id; the dispatcher sets it to the id the event is posted under.</summary>
    public int m_Type;

    /// <summary>Free payload.</summary>
    public object? m_Data;

    public SimpleBroadcast() { }

    public SimpleBroadcast(int type) => m_Type = type;

    public SimpleBroadcast(int type, object? data)
    {
        m_Type = type;
        m_Data = data;
    }
}
