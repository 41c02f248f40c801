/*
 * Resolves the name through the scene's waypoint manager on entry, then either moves to that
 * waypoint or only shows it.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Shows a waypoint, or carries the player there at once.</summary>
[Serializable, ContentType]
public sealed class ActivateWaypoint : FsmAction
{
    public FsmString m_WaypointName = new();
    public FsmBool m_MoveToWaypoint = new();

    public override void OnEnter()
    {
        var manager = SceneManager.Instance?.WaypointManager;
        if (manager is not null && manager.GetWaypoint(m_WaypointName.Value ?? "") is { } waypoint)
        {
            if (m_MoveToWaypoint.Value)
                manager.MoveToWaypoint(waypoint);
            else
                waypoint.Show();
        }
        // Reached after a failed lookup too, so an unknown name does not hold up the state.
        Finish();
    }
}
