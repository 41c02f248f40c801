using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Navigation;
using SceneFlow;
using UI;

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
        Finish();
    }
}

/// <summary>Shows an interaction.</summary>
[Serializable, ContentType]
public sealed class ActivateInteraction : FsmAction
{
    public FsmString m_InteractionWaypointName = new();

    public override void OnEnter()
    {
        SceneManager.Instance?.WaypointManager?.GetInteraction(m_InteractionWaypointName.Value ?? "")?.Show();
        Finish();
    }
}

/// <summary>Hides one interaction, or all of them.</summary>
[Serializable, ContentType]
public sealed class HideInteraction : FsmAction
{
    public bool m_HideAllIntearctions;
    public FsmString m_InteractionName = new();

    public override void OnEnter()
    {
        var manager = SceneManager.Instance?.WaypointManager;
        if (m_HideAllIntearctions)
            manager?.HideAllInteractions();
        else
            manager?.GetInteraction(m_InteractionName.Value ?? "")?.Hide();
        Finish();
    }
}

/// <summary>Switches a set of objects off, switching the previous set back on.</summary>
[Serializable, ContentType]
public sealed class BulkOcclusion : FsmAction
{
    public List<FsmGameObject> m_OccludedObjects = new();

    public override void OnEnter()
    {
        var objects = new GameObject?[m_OccludedObjects.Count];
        for (var i = 0; i < objects.Length; i++)
            objects[i] = m_OccludedObjects[i]?.Value;
        SceneManager.Instance?.WaypointManager?.OccludeObjects(objects);
        Finish();
    }
}

/// <summary>Puts the machine's object on the compass as an enemy or a goal.</summary>
[Serializable, ContentType]
public sealed class NavMapRegister : FsmAction
{
    public UIHudBinoculars.MarkerType m_MarkerType;

    public override void OnEnter()
    {
        SceneManager.Instance?.UIManager?.UIHudBinoculars?.RegisterObject(Owner.Transform, m_MarkerType);
        Finish();
    }
}

/// <summary>Takes the machine's object off the compass.</summary>
[Serializable, ContentType]
public sealed class NavMapUnregister : FsmAction
{
    public override void OnEnter()
    {
        SceneManager.Instance?.UIManager?.UIHudBinoculars?.UnregisterObject(Owner.Transform);
        Finish();
    }
}
