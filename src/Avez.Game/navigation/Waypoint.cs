using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using QuarlFramework.Core.Messaging;

namespace Navigation;

/// <summary>A place in the scene the player can be carried to; it announces when it is shown or hidden.</summary>
[ContentType]
public class Waypoint : WaypointBase
{
    /// <summary>Recentre the headset tracking when the player arrives here.</summary>
    public bool m_Recenter;

    public float m_FadeInDuration = 0.5f;
    public float m_FadeOutDuration = 0.5f;

    public override void Init() => base.Init();

    /// <summary>Yaw-only turn to the camera, raised above the ground by half its size, with the stand stretched below.</summary>
    public override void UpdateWaypointOrientation()
    {
        if (m_IconHolder == null)
            return;
        var s = GetWorkingScale();
        if (m_CameraTransform != null)
        {
            m_IconHolder.LookAt(m_CameraTransform.Position);
            var yaw = m_IconHolder.EulerAngles.Y;
            m_IconHolder.EulerAngles = new Vector3(0f, yaw, 0f);
        }
        var height = s * 0.5f + (m_WaypointInstance?.m_GroundElevation ?? 0f);
        m_IconHolder.LocalPosition = new Vector3(0f, height, 0f);
        if (m_WaypointInstance?.m_IconReference is { } icon)
        {
            icon.LocalScale = new Vector3(s);
            if (m_WaypointInstance.m_BaseReference is { } stand)
                stand.LocalScale = new Vector3(icon.LocalScale.X, height, icon.LocalScale.Z);
        }
        FinishOrientation();
    }

    public override void Show()
    {
        base.Show();
        Post(WaypointMessageEvent.WAYPOINT_ENABLED);
    }

    public override void Hide()
    {
        base.Hide();
        Post(WaypointMessageEvent.WAYPOINT_DISABLED);
    }

    private void Post(string eventId)
    {
        var messaging = MessagingManager.Instance;
        if (messaging is null)
            return;
        messaging.CreateChannel(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL);
        messaging.DispatchEvent(WaypointMessageEvent.WAYPOINT_MESSAGE_CHANNEL, eventId, new WaypointMessageEvent(this));
    }
}
