using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;
using QuarlFramework.Core.Messaging;

/// <summary>
/// Posts a named event on the player's channel, carrying the player's current target, as the player manager posts
/// its own (the berserk look's "PlayerEventBerserkModeOn", which no code sends); finishes at once.
/// </summary>
[Serializable, ContentType]
public sealed class PostPlayerEvent : FsmAction
{
    public FsmString m_EventName = new();

    public override void OnEnter()
    {
        var name = m_EventName.Value;
        if (string.IsNullOrEmpty(name))
            Debug.LogWarning("PostPlayerEvent: no event name.");
        else
            MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, name,
                new PlayerMessageEvent { m_Hittable = PlayerAccess.Player(this)?.CurrentHittable });
        Finish();
    }
}
