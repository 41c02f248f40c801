/*
 * Passes the chosen state to the scene's player once, on entry; without a player it still
 * finishes.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;

/// <summary>Puts the player in a mode.</summary>
[Serializable, ContentType]
public sealed class SetPlayerState : FsmAction
{
    public PlayerManager.PlayerState m_PlayerState;

    public override void OnEnter()
    {
        PlayerAccess.Player(this)?.SetState(m_PlayerState);
        Finish();
    }
}
