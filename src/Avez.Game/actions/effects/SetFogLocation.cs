using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Moves the scene's mist to the given object: it becomes the environment controller's mist position.</summary>
[Serializable, ContentType]
public sealed class SetFogLocation : FsmAction
{
    public FsmGameObject m_FogPosition = new();

    public override void OnEnter()
    {
        var controller = EngineObject.FindObjectOfType<GlobalDayCicleControl>();
        var target = m_FogPosition.Value;
        if (controller != null && target != null)
            controller.m_WorldPositionMist = target.Transform;
        Finish();
    }
}
