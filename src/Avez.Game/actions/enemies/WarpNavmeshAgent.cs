using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Navigation;
using Avez.Engine.Scripting;

/// <summary>Puts a navigation agent at its target's position at once, without walking there.</summary>
[Serializable, ContentType]
public sealed class WarpNavmeshAgent : FsmAction
{
    public FsmOwnerDefault m_NavmeshAgent = new();
    public FsmGameObject m_Target = new();
    [NonSerialized] private NavMeshAgent? m_Agent;
    /// <summary>Sent when there is no agent, or no walkable place near the target.</summary>
    public FsmEvent m_FailedEvent = new();

    public override void OnEnter()
    {
        if (m_Agent == null)
            m_Agent = Resolve(m_NavmeshAgent)?.GetComponent<NavMeshAgent>();
        if (m_Agent == null)
        {
            Debug.LogError($"WarpNavmeshAgent on {Owner.Name}: {Resolve(m_NavmeshAgent)?.Name ?? "its agent object"} has no NavMeshAgent.");
            Fail();
            return;
        }
        m_Agent.Enabled = true;
        if (m_Target.Value == null)
            m_Target.Value = Owner;
        if (!m_Agent.Warp(m_Target.Value!.Transform.Position))
        {
            Debug.LogError($"WarpNavmeshAgent on {Owner.Name}: no walkable place near {m_Target.Value.Name}.");
            Fail();
            return;
        }
        Finish();
    }

    private void Fail()
    {
        SendEvent(m_FailedEvent);
        Finish();
    }
}
