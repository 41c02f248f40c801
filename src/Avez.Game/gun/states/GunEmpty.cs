/*
 * Announces the empty gun once on entry, then polls input each frame until a pad click swaps in
 * GunReloading.
 */
using Player;
using QuarlFramework.Core.GenericStateMachine;

namespace Gun.States;

/// <summary>Out of ammunition: each trigger press dry-fires until the player reloads.</summary>
public class GunEmpty : GunState
{
    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        m_GunController.Activate();
        GunController.Dispatch(PlayerMessageEvent.EVENT_GUN_EMPTY);
    }

    public override void Update(GameEntity entity)
    {
        base.Update(entity);
        if (m_GunController.Triggerd())
        {
            m_GunController.DryShoot();
            GunController.Dispatch(PlayerMessageEvent.EVENT_GUN_DRY_FIRE);
        }
        // Tested apart from the trigger, so a press and a pad click in one frame dry-fire first
        // and then start the reload.
        if (m_GunController.ControllerTouchedPad())
            m_GunController.SetState(new GunReloading());
    }
}
