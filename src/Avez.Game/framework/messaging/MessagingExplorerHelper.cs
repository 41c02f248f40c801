using QuarlFramework.Core.Messaging.EventSystem;

/// <summary>Hook for an inspection tool that watches registrations and dispatches; empty in the game.</summary>
public static class MessagingExplorerHelper
{
    [ThreadStatic]
    public static Action<EventListener?>? m_ActionCaller;

    public static void Invoke(EventListener? listener) => m_ActionCaller?.Invoke(listener);
}
