using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;

/// <summary>Sends its event when the player's gun reloads.</summary>
[Serializable, ContentType]
public sealed class WaitForGunReload : PlayerGunEventWait
{
    public FsmEvent m_ReloadEvent = new();

    protected override string ChannelEvent => PlayerMessageEvent.EVENT_GUN_RELOAD;

    protected override FsmEvent StateEvent => m_ReloadEvent;
}
