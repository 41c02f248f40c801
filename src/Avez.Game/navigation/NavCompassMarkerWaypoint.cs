namespace Navigation;

/// <summary>A marker for a shown waypoint, at the waypoint's angle from the view.</summary>
public class NavCompassMarkerWaypoint : NavCompassMarker
{
    public Waypoint? m_Waypoint;

    public NavCompassMarkerWaypoint(Waypoint waypoint, NavCompassIconController reference)
        : base(reference) => m_Waypoint = waypoint;

    // A scene load destroys waypoints without hiding them first.
    public override bool Exists() => m_Waypoint != null;

    public override void Update(float rulerSize, float marginLimit)
    {
        if (m_Waypoint != null)
            m_TargetPosition = m_Waypoint.PlayerAngle / 360f * rulerSize;
        base.Update(rulerSize, marginLimit);
    }
}
