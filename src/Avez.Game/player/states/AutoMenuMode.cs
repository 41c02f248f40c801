using Player.Cockpit;
using QuarlFramework.Core.GenericStateMachine;

namespace Player.States;

/// <summary>In the vehicle with the menu panel; the turn limit drops to 10 degrees and stays so.</summary>
public class AutoMenuMode : AutoMode
{
    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        if (Manager.Cockpit is { } cockpit)
        {
            cockpit.SetState(CockpitController.State.MENU_MODE);
            cockpit.MaxAngleRotation = 10f;
        }
    }
}
