/*
 * Goes through the waypoint manager on entry and finishes in the same call, even without a manager
 * or an interaction of that name.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

/// <summary>Hides one interaction, or all of them.</summary>
[Serializable, ContentType]
public sealed class HideInteraction : FsmAction
{
    /// <summary>
    /// When true, m_InteractionName is not read.
    /// </summary>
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
