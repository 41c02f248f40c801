using QuarlFramework.Core.GenericStateMachine;

namespace Gun.States;

/// <summary>Ready: a reload request wins over a trigger press in the same frame.</summary>
public class GunIdle : GunState
{
    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        m_GunController.EnableTrace(true);
        m_GunController.Activate();
    }

    public override void Update(GameEntity entity)
    {
        base.Update(entity);
        if (m_GunController.ControllerTouchedPad())
            m_GunController.SetState(new GunReloading());
        else if (m_GunController.Triggerd())
            m_GunController.SetState(new GunShooting());
    }
}
