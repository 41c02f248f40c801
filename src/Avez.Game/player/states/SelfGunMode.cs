/*
 * Adds the hand gun and the combat reticle to SelfMode.
 */
using QuarlFramework.Core.GenericStateMachine;

namespace Player.States;

/// <summary>On foot with the hand gun.</summary>
public class SelfGunMode : SelfMode
{
    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        Manager.Controller?.HideController();
        Manager.SelectGun(Manager.m_SelfGunTemplate);
        // Must follow base.Enter, because SelfMode stops the reticle's combat state there.
        Manager.Reticle?.StartCombat();
    }

    public override void Exit(GameEntity entity)
    {
        base.Exit(entity);
        // Re-entering this mode keeps the gun.
        if (Incoming is not SelfGunMode)
            Manager.UnselectGun();
    }
}
