using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

namespace Navigation;

/// <summary>
/// The waypoint manager finds waypoints and interactions by object name and ignores a second one of the same
/// name; in content that is an error, caught before play, as is a mission state showing a waypoint the scene lacks.
/// </summary>
public static class WaypointNameCheck
{
    public static void Check(IReadOnlyList<GameObject> roots, IContentSceneProblems problems)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(problems);
        var waypoints = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var interactions = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            foreach (var item in root.GetComponentsInChildren<WaypointBase>(includeInactive: true))
            {
                var (seen, kind) = item is Interaction ? (interactions, "interaction") : (waypoints, "waypoint");
                var name = item.GameObject.Name;
                if (!seen.TryAdd(name, item.GameObject))
                    problems.Report(item.GameObject, $"there are two {kind}s named '{name}' in this scene; the waypoint manager finds them by name, so give each its own");
            }
        }
        // A mission state that shows a waypoint by a name the scene does not have would log an error in play.
        foreach (var root in roots)
        {
            foreach (var machine in root.GetComponentsInChildren<Fsm>(includeInactive: true))
            {
                foreach (var state in machine.States)
                {
                    foreach (var action in state.Actions)
                    {
                        if (action is ActivateWaypoint { m_WaypointName: { UsesVariable: false, Value: { Length: > 0 } name } } && !waypoints.ContainsKey(name))
                            problems.Report(machine.GameObject, $"the state '{state.Name}' shows the waypoint '{name}', which this scene does not have");
                    }
                }
            }
        }
    }
}
