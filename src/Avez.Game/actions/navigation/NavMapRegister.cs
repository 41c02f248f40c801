using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;
using UI;

/// <summary>Puts the machine's object on the compass as an enemy or a goal.</summary>
[Serializable, ContentType]
public sealed class NavMapRegister : FsmAction
{
    public UIHudBinoculars.MarkerType m_MarkerType;

    public override void OnEnter()
    {
        SceneManager.Instance?.UIManager?.UIHudBinoculars?.RegisterObject(Owner.Transform, m_MarkerType);
        Finish();
    }
}
