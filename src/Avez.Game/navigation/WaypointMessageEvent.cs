using QuarlFramework.Core.Messaging.EventSystem;

namespace Navigation;

/// <summary>Events of the waypoint channel; the payload is the waypoint shown or hidden.</summary>
public class WaypointMessageEvent : SimpleEvent
{
    public static readonly string WAYPOINT_MESSAGE_CHANNEL = "WaypointChannel";
    public static readonly string WAYPOINT_ENABLED = "WaypointEnabled";
    public static readonly string WAYPOINT_DISABLED = "WaypointDisabled";

    public Waypoint? m_Waypoint;

    public WaypointMessageEvent(Waypoint? waypoint) => m_Waypoint = waypoint;
}
