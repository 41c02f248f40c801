using QuarlFramework.Core.GenericStateMachine;

namespace Gun.States;

/// <summary>The gun being put away; it stays here until it goes back to its pool.</summary>
public class GunOutro : GunState
{
    protected Action? m_Callback;

    public GunOutro(Action? callback) => m_Callback = callback;

    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        m_GunController.EnableTrace(false);
        m_GunController.StartClose(m_Callback);
    }
}
