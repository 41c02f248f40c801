using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Sets the health of what stands for the player, optionally taking damage at once.</summary>
[Serializable, ContentType]
public sealed class SetPlayerLife : FsmAction
{
    public FsmFloat m_PlayerLife = new();
    public FsmFloat m_PlayerDamage = new();

    public override void Reset()
    {
        m_PlayerLife = 50f;
        m_PlayerDamage = 0f;
    }

    public override void OnEnter()
    {
        PlayerAccess.Player(this)?.SetHealth(m_PlayerLife.Value, m_PlayerDamage.Value);
        Finish();
    }
}
