/*
 * Looks the interaction up by name on entry and shows it; if a manager or the interaction is
 * missing, it just finishes.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using SceneFlow;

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
