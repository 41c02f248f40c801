using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Starts the save anew (level 0, robot health 100), writing it at once.</summary>
[Serializable, ContentType]
public sealed class ResetSave : FsmAction
{
    public override void OnEnter()
    {
        SaveAccess.Controller(this)?.Reset();
        Finish();
    }
}
