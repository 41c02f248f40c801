using Avez.Engine.Scripting;
using Player;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;

/// <summary>
/// Waits for one event of the player channel and sends the action's own event once. The listener is withdrawn when
/// the event arrives, when the state is left, or, should the machine be gone, at the first event it hears after.
/// </summary>
[Serializable]
public abstract class PlayerGunEventWait : FsmAction
{
    [NonSerialized] private EventListener? m_Listener;
    [NonSerialized] private bool m_Listening;

    /// <summary>The player-channel event waited for.</summary>
    protected abstract string ChannelEvent { get; }

    /// <summary>The machine event sent when it comes; may be none.</summary>
    protected abstract FsmEvent StateEvent { get; }

    public override void OnEnter()
    {
        m_Listener ??= OnChannelEvent;
        Listen(true);
    }

    public override void OnExit() => Listen(false);

    private void Listen(bool on)
    {
        if (on == m_Listening)
            return;
        var messaging = MessagingManager.Instance;
        if (on)
            messaging.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, ChannelEvent, m_Listener!);
        else
            messaging.UnregisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, ChannelEvent, m_Listener!);
        m_Listening = on;
    }

    private void OnChannelEvent(SimpleEvent? evt)
    {
        Listen(false);
        // A listener left over from a state that is no longer current (or a machine since destroyed) says nothing.
        if (!IsActive || !Fsm.IsAlive)
            return;
        SendEvent(StateEvent);
    }
}
