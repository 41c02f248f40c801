using Avez.Engine;
using Avez.Engine.Scripting;
using SceneFlow;

namespace Navigation;

/// <summary>
/// The scene's registry of waypoints and the arrival protocol: the player is carried to a waypoint, the mission
/// machines on the waypoint left are told "Finish", those on the new one "Initialize", and analytics hears of the
/// move. Interactions, gaze selection and the trigger arrive with the waypoint work.
/// </summary>
[Serializable]
public class WaypointManager
{
    public Waypoint? m_WaypointStart;
    [NonSerialized] private Dictionary<string, Waypoint> m_Waypoints = new(StringComparer.Ordinal);
    [NonSerialized] private Queue<GameObject> m_OccludedObjects = new(16);
    [NonSerialized] private Waypoint? m_WaypointCurrent;

    public Waypoint? CurrentWaypoint => m_WaypointCurrent;

    public IReadOnlyDictionary<string, Waypoint> Waypoints => m_Waypoints;

    public void Init()
    {
        m_Waypoints ??= new Dictionary<string, Waypoint>(StringComparer.Ordinal);
        m_OccludedObjects ??= new Queue<GameObject>(16);
        foreach (var waypoint in GetAllWaypointsOnScene())
        {
        }
        SceneManager.Instance?.UIManager?.FadeScreen?.FadeToTransparent(0f);
        if (m_WaypointStart != null)
            MoveToWaypoint(m_WaypointStart);
    }

    /// <summary>Finds the active waypoints of the scene, registering each as the walk reaches it.</summary>
    public IEnumerable<Waypoint> GetAllWaypointsOnScene()
    {
        foreach (var waypoint in EngineObject.FindObjectsOfType<Waypoint>())
        {
            RegisterWaypoint(waypoint);
            yield return waypoint;
        }
    }

    /// <summary>Adds a waypoint under its object's name; a second one of the same name is an error and is left out.</summary>
    public void RegisterWaypoint(Waypoint waypoint)
    {
        if (!m_Waypoints.TryAdd(waypoint.GameObject.Name, waypoint))
            Debug.LogError("[WaypointManager] There are two waypoints named " + waypoint.GameObject.Name + "; the second is ignored.");
    }

    public Waypoint? GetWaypoint(string waypoint)
    {
        if (m_Waypoints.TryGetValue(waypoint, out var found))
            return found;
        Debug.LogError("[WaypointManager] There is no waypoint named " + waypoint + ".");
        return null;
    }

    /// <summary>Puts the player at the waypoint at once and runs the arrival protocol.</summary>
    public void MoveToWaypoint(Waypoint waypoint)
    {
        var scene = SceneManager.Instance;
        scene?.Player?.MoveToWaypoint(waypoint);
        var analytics = AnalyticsManager.Instance;
        if (m_WaypointCurrent != null)
        {
            foreach (var fsm in Fsm.FindAll(m_WaypointCurrent.GameObject))
            {
                analytics?.TriggerEvent("Waypoint_Stayed");
                fsm.SendEvent("Finish");
            }
        }
        m_WaypointCurrent = waypoint;
        analytics?.SetCurrentWaypoint(waypoint.GameObject.Name);
        analytics?.TriggerEvent("Waypoint_Accessed");
        foreach (var fsm in Fsm.FindAll(waypoint.GameObject))
            fsm.SendEvent("Initialize");
        scene?.Player?.Camera?.FadeScreen?.FadeToTransparent(waypoint.m_FadeOutDuration);
    }

    /// <summary>Switches the objects occluded last back on, then switches these off.</summary>
    public void OccludeObjects(GameObject?[] toOcclude)
    {
        while (m_OccludedObjects.Count > 0)
        {
            var go = m_OccludedObjects.Dequeue();
            if (go != null)
                go.SetActive(true);
        }
        foreach (var go in toOcclude)
        {
            if (go == null)
                continue;
            go.SetActive(false);
            m_OccludedObjects.Enqueue(go);
        }
    }
}
