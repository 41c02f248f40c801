using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Returns every listed enemy to its pool without a death: no effect, no death listeners, no score.</summary>
[Serializable, ContentType]
public sealed class DestroyEnemyArray : FsmAction
{
    public FsmArray m_ArrayOfEnemies = new() { ElementKind = FsmVariableKind.GameObject };

    public override void OnEnter()
    {
        EnemyArrayReturn.ReturnAll(m_ArrayOfEnemies);
        Finish();
    }
}
