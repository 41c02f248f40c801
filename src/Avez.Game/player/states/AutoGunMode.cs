/*
 * Builds on AutoMode's cockpit handling: entering selects the vehicle gun and links it to the
 * cockpit, and leaving undoes this unless another gun mode follows.
 */
using Gun;
using QuarlFramework.Core.GenericStateMachine;

namespace Player.States;

/// <summary>In the vehicle with the vehicle gun on the cockpit's anchor.</summary>
public class AutoGunMode : AutoMode
{
    protected AutoGunController? m_AutoGun;

    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        Manager.Controller?.HideController();
        Manager.SelectGun(Manager.m_AutoGunTemplate);
        m_AutoGun = Manager.CurrentGun as AutoGunController;
        // An empty hand ends the setup silently, while a gun of another type is logged; neither
        // shows the ammo display.
        if (m_AutoGun == null)
        {
            if (Manager.CurrentGun != null)
                Debug.LogError("The vehicle gun mode needs an AutoGunController in hand.");
            return;
        }
        if (Manager.Cockpit is { } cockpit)
        {
            m_AutoGun.SetCockpit(cockpit);
            cockpit.ShowAmmo();
        }
        // Runs after SetCockpit, so the gun already has its cockpit.
        m_AutoGun.UpdatePosition();
    }

    public override void Exit(GameEntity entity)
    {
        base.Exit(entity);
        if (Incoming is not AutoGunMode)
            Manager.UnselectGun();
        Manager.Cockpit?.HideAmmo();
    }
}
