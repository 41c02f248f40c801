using System.Numerics;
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

    /// <summary>
    /// Keeps its size on screen like any icon, raised above the ground by the template's elevation as a waypoint's
    /// is (a sign placed on the floor beside the vehicle floats at eye level, not inside the hull), turned to the
    /// camera about the vertical only, with its stand reaching down to the floor.
    /// </summary>
    public override void UpdateWaypointOrientation()
    {
        if (m_IconHolder == null)
            return;
        var s = GetWorkingScale();
        var height = s * 0.5f + (m_WaypointInstance?.m_GroundElevation ?? 0f);
        m_IconHolder.LocalPosition = new Vector3(0f, height, 0f);
        m_IconHolder.LocalScale = new Vector3(s);
        if (m_CameraTransform != null)
        {
            m_IconHolder.LookAt(m_CameraTransform.Position);
            m_IconHolder.EulerAngles = new Vector3(0f, m_IconHolder.EulerAngles.Y, 0f);
        }
        if (m_WaypointInstance?.m_BaseReference is { } stand && s > 0f)
            stand.LocalScale = new Vector3(1f, height / s, 1f);
        FinishOrientation();
    }
}
