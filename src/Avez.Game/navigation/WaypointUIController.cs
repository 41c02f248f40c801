using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Localization;

namespace Navigation;

/// <summary>The root of a waypoint or interaction icon template, with the numbers tuned per template.</summary>
[ContentType]
public class WaypointUIController : Behaviour
{
    public Transform? m_IconReference;
    public Transform? m_BaseReference;

    /// <summary>The label over the icon; the waypoint or interaction gives it its term.</summary>
    public Localize? m_Label;
    public float m_OverAreaRadius = 1f;
    public float m_GroundElevation = 2f;
    public float m_WaypointSize = 1f;
    public float m_AngleToOpen = 30f;
}
