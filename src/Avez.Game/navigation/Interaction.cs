using Avez.Engine.Content;
using SceneFlow;

namespace Navigation;

/// <summary>A gaze button at a fixed place: enter or leave the cockpit, start or reset a mission, unlock something.</summary>
[ContentType]
public class Interaction : WaypointBase
{
    public enum InteractionType
    {
        Unlock = 0,
        CockpitEnter = 1,
        CockpitExit = 2,
        StartMission = 3,
        ResetMission = 4,
    }

    public InteractionType m_InteractionType;

    public override void Init()
    {
        var ui = SceneManager.Instance?.UIManager;
        if (ui is not null)
        {
            m_WaypointInstance = m_InteractionType switch
            {
                InteractionType.Unlock => ui.m_InteractionUnlockTemplate,
                InteractionType.CockpitEnter => ui.m_InteractionCockpitEnterTemplate,
                InteractionType.CockpitExit => ui.m_InteractionCockpitExitTemplate,
                InteractionType.StartMission => ui.m_InteractionStartMission,
                InteractionType.ResetMission => ui.m_InteractionResetMission,
                _ => null,
            };
        }
        base.Init();
    }

    /// <summary>Stands on the ground like a waypoint's icon, so a sign placed beside the vehicle floats in view.</summary>
    public override void UpdateWaypointOrientation() => StandOnGround();
}
