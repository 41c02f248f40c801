/*
 * Sets the cockpit height and shows the cockpit in its game state on entry; derived vehicle modes
 * extend this through their base calls.
 */
using Player.Cockpit;
using QuarlFramework.Core.GenericStateMachine;

namespace Player.States;

/// <summary>In the vehicle, no gun.</summary>
public class AutoMode : DefaultState
{
    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        Manager.Height.SetCockpitHeight();
        if (Manager.Cockpit is { } cockpit)
        {
            cockpit.Show();
            cockpit.SetState(CockpitController.State.GAME_MODE);
        }
    }

    public override void Exit(GameEntity entity)
    {
        base.Exit(entity);
        // Switching between vehicle modes, such as AutoMode to AutoGunMode, keeps the cockpit
        // visible.
        if (Incoming is not AutoMode)
            Manager.Cockpit?.Hide();
    }
}
