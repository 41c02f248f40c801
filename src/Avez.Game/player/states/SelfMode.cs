/*
 * Prepares the player for walking: own height, controller hidden and reticle out of combat;
 * SelfGunMode builds on this entry.
 */
using QuarlFramework.Core.GenericStateMachine;

namespace Player.States;

/// <summary>On foot, no gun.</summary>
public class SelfMode : DefaultState
{
    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        Manager.Height.SetSelfHeight();
        Manager.Controller?.HideController();
        Manager.Reticle?.StopCombat();
    }
}
