using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;

/// <summary>Sends its event when the player's gun runs empty.</summary>
[Serializable, ContentType]
public sealed class WaitForGunEmpty : PlayerGunEventWait
{
    public FsmEvent m_EmptyEvent = new();

    protected override string ChannelEvent => PlayerMessageEvent.EVENT_GUN_EMPTY;

    protected override FsmEvent StateEvent => m_EmptyEvent;
}
