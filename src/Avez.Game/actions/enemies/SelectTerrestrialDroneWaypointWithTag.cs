using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Enemies;
using SceneFlow;

/// <summary>
/// Picks the nearest free waypoint with the tag (never the one the drone already holds), reserves it for the drone,
/// releases the old one and stores the new one. With none free the drone keeps what it has.
/// </summary>
[Serializable, ContentType]
public sealed class SelectTerrestrialDroneWaypointWithTag : FsmAction
{
    public FsmString m_Tag = new();
    public FsmGameObject m_StoreResult = new();
    [NonSerialized] private TerrestrialDroneWaypointController? m_CurrentSelectedWaypoint;
    [NonSerialized] private readonly List<TerrestrialDroneWaypointController> m_Waypoints = new();
    [NonSerialized] private Comparison<TerrestrialDroneWaypointController>? m_ByDistance;

    public TerrestrialDroneWaypointController? CurrentSelectedWaypoint => m_CurrentSelectedWaypoint;

    public override void Reset()
    {
        m_Tag = Tags.TerrestrialDroneWaypoint;
    }

    public override void OnEnter()
    {
        var drone = Owner;
        m_Waypoints.Clear();
        foreach (var spot in GameObject.FindGameObjectsWithTag(m_Tag.Value))
        {
            if (!spot.ActiveInHierarchy)
                continue;
            m_Waypoints.Add(spot.GetComponent<TerrestrialDroneWaypointController>() ?? spot.AddComponent<TerrestrialDroneWaypointController>());
        }
        m_ByDistance ??= (a, b) =>
            (a.Transform.Position - Owner.Transform.Position).LengthSquared()
                .CompareTo((b.Transform.Position - Owner.Transform.Position).LengthSquared());
        m_Waypoints.Sort(m_ByDistance);
        if (m_CurrentSelectedWaypoint != null)
            m_Waypoints.Remove(m_CurrentSelectedWaypoint);
        foreach (var candidate in m_Waypoints)
        {
            if (candidate.GameObject.ActiveSelf && candidate.Occupie(drone))
            {
                if (m_CurrentSelectedWaypoint != null)
                    m_CurrentSelectedWaypoint.Liberate();
                m_CurrentSelectedWaypoint = candidate;
                m_StoreResult.Value = candidate.GameObject;
                break;
            }
        }
        Finish();
    }
}
