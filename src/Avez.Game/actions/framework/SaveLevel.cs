using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Stores the level reached, writing the save file.</summary>
[Serializable, ContentType]
public sealed class SaveLevel : FsmAction
{
    public FsmInt m_Level = new();

    public override void OnEnter()
    {
        SaveAccess.Controller(this)?.SetCurrentLevel(m_Level.Value);
        Finish();
    }
}
