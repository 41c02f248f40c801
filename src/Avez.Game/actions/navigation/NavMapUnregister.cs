using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Takes the machine's object off the compass.</summary>
[Serializable, ContentType]
public sealed class NavMapUnregister : FsmAction
{
    public override void OnEnter()
    {
        SceneManager.Instance?.UIManager?.UIHudBinoculars?.UnregisterObject(Owner.Transform);
        Finish();
    }
}
