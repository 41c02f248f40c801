using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Runs the berserk sequence; its start returns the listed enemies to their pools, its end finishes the action.</summary>
[Serializable, ContentType]
public sealed class BerserkMode : FsmAction
{
    public FsmArray m_CurrentEnemiesToDestroy = new() { ElementKind = FsmVariableKind.GameObject };
    public FsmInt m_Damage = new();

    public override void Reset() => m_Damage = 10;

    public override void OnEnter()
    {
        var player = PlayerAccess.Player(this);
        if (player is null)
        {
            Finish();
            return;
        }
        player.BerserkModeStart(m_Damage.Value, ReturnEnemies, Finish);
    }

    private void ReturnEnemies() => EnemyArrayReturn.ReturnAll(m_CurrentEnemiesToDestroy);
}
