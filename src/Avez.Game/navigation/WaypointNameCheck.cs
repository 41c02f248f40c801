using Avez.Engine;
using Avez.Engine.Content;

namespace Navigation;

/// <summary>
/// The waypoint manager finds waypoints and interactions by object name and ignores a second one of the same
/// name; in content that is an error, caught before play.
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
    }
}
