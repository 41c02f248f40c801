using Avez.Engine;
using Avez.Engine.Content;

namespace Enemies;

/// <summary>
/// The reservation record of a ground drone's waypoint. A waypoint is held while its occupant is set and active,
/// so a drone switched off (on death, back in its pool) frees its spot without a word.
/// </summary>
[ContentType]
public sealed class TerrestrialDroneWaypointController : Behaviour
{
    [NonSerialized] public GameObject? m_Occupant;
    [NonSerialized] public Transform transform = null!;

    protected override void Awake() => transform = Transform;

    /// <summary>Takes the waypoint for <paramref name="occupant"/>; false when someone holds it.</summary>
    public bool Occupie(GameObject occupant)
    {
        if (IsOccupied())
            return false;
        m_Occupant = occupant;
        return true;
    }

    public void Liberate() => m_Occupant = null;

    public bool IsOccupied() => m_Occupant != null && m_Occupant.ActiveInHierarchy;
}
