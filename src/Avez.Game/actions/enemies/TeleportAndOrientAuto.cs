/*
 * Resolves the vehicle, its agent and the location, checks that the parts are there, and only then
 * moves anything, so a reported failure leaves the vehicle where it was. The agent is warped
 * first, the vehicle's root is set to the same spot, and the coupling between them is stopped
 * last.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Navigation;
using Avez.Engine.Scripting;
using Enemies;

/// <summary>Puts the vehicle and its navigation agent at a location, turned as the location is, standing still.</summary>
[Serializable, ContentType]
public sealed class TeleportAndOrientAuto : FsmAction
{
    public FsmGameObject m_TargetLocation = new();
    public FsmOwnerDefault m_AutoRoot = new();
    public FsmOwnerDefault m_AutoAgent = new();
    [NonSerialized] private Transform? m_Auto;
    [NonSerialized] private NavMeshAgent? m_Agent;
    /// <summary>Sent when the location, the agent or the vehicle's agent coupling is missing.</summary>
    public FsmEvent m_FailedEvent = new();

    public override void OnEnter()
    {
        var root = Resolve(m_AutoRoot);
        var agentObject = Resolve(m_AutoAgent);
        var location = m_TargetLocation.Value;
        m_Auto = root != null ? root.Transform : null;
        m_Agent = agentObject != null ? agentObject.GetComponent<NavMeshAgent>() : null;
        var coupling = root != null ? root.GetComponent<NavmeshAnimatorMovementIntegration>() : null;
        // Names only the first thing missing. A null root also gives a null coupling, so passing
        // this check proves that root, and with it m_Auto, is set; the null-forgiving operators
        // below rely on that.
        var missing = location == null ? "its target location"
            : m_Agent == null ? (agentObject?.Name ?? "its agent object") + " has no NavMeshAgent"
            : coupling == null ? (root?.Name ?? "its vehicle root") + " has no NavmeshAnimatorMovementIntegration"
            : null;
        if (missing != null)
        {
            Debug.LogError($"TeleportAndOrientAuto on {Owner.Name}: {missing}.");
            // The event goes out before Finish, so the failure is reported ahead of the plain end
            // of the action.
            SendEvent(m_FailedEvent);
            Finish();
            return;
        }
        var target = location!.Transform;
        m_Agent!.Warp(target.Position);
        m_Auto!.SetPositionAndRotation(target.Position, target.Rotation);
        coupling!.StopMovement();
        Finish();
    }
}
