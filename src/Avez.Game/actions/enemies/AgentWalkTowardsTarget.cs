using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Navigation;
using Avez.Engine.Scripting;
using Enemies;

/// <summary>
/// Walks a navigation agent to where its target stands on entry, optionally within a time limit and facing another
/// object, and sends its event on arrival or timeout. An agent arrives within its stopping distance (a stopping
/// distance of 0 included); a target it cannot reach ends the walk where the agent can get no nearer.
/// </summary>
[Serializable, ContentType]
public sealed class AgentWalkTowardsTarget : FsmAction
{
    public FsmOwnerDefault m_AgentObject = new();
    public FsmGameObject m_AnimationSyncronizerObject = new();
    public FsmGameObject m_Target = new();
    public FsmGameObject m_FaceTarget = new();
    public FsmBool m_ShouldFaceTarget = new();
    public FsmEvent m_FinishedEvent = new();
    public FsmFloat m_StoppingDistance = new();
    [NonSerialized] private NavMeshAgent? m_Agent;
    public FsmBool m_WalkTillArrived = new();
    public FsmFloat m_TimeWalking = new();
    [NonSerialized] private float m_RemainingTime;
    [NonSerialized] private NavmeshAnimatorMovementIntegration? m_AnimatorSyncronizer;
    public FsmBool m_KeepVertical = new();
    /// <summary>Sent when there is no agent to walk.</summary>
    public FsmEvent m_FailedEvent = new();

    public override void OnEnter()
    {
        if (m_Agent == null)
            m_Agent = Resolve(m_AgentObject)?.GetComponent<NavMeshAgent>();
        m_AnimatorSyncronizer = m_AnimationSyncronizerObject.Value != null
            ? m_AnimationSyncronizerObject.Value.GetComponent<NavmeshAnimatorMovementIntegration>()
            : null;
        if (m_Agent == null)
        {
            Debug.LogError($"AgentWalkTowardsTarget on {Owner.Name}: {Resolve(m_AgentObject)?.Name ?? "its agent object"} has no NavMeshAgent.");
            SendEvent(m_FailedEvent);
            Finish();
            return;
        }
        m_Agent.Enabled = true;
        if (m_Target.Value == null)
            m_Target.Value = Owner;
        m_Agent.StoppingDistance = MathF.Max(0f, m_StoppingDistance.Value);
        m_Agent.SetDestination(m_Target.Value!.Transform.Position);
        m_RemainingTime = m_TimeWalking.Value;
    }

    /// <summary>Arrived: the path is planned and what is left of it is within the stopping distance, or nothing is left to walk.</summary>
    public static bool Arrived(NavMeshAgent agent) =>
        !agent.PathPending && (!agent.HasPath || agent.RemainingDistance <= agent.StoppingDistance);

    public override void OnUpdate()
    {
        var agent = m_Agent;
        if (agent == null)
            return;
        var arrived = Arrived(agent);
        var timedOut = m_RemainingTime <= 0f && !m_WalkTillArrived.Value;
        // With a synchroniser the walk ends while the body is walking, not half-way through a turn on the spot; a body
        // already standing at its goal has nothing left to turn to and ends too.
        var bodyReady = m_AnimatorSyncronizer == null || m_AnimatorSyncronizer.m_ShouldMove || (arrived && m_AnimatorSyncronizer.IsStanding);
        if ((arrived || timedOut) && bodyReady)
        {
            agent.SetDestination(agent.NextPosition);
            SendEvent(m_FinishedEvent);
            Finish();
            return;
        }
        if (m_ShouldFaceTarget.Value && m_FaceTarget.Value != null)
        {
            var look = m_FaceTarget.Value.Transform.Position;
            var body = agent.Transform;
            if (m_KeepVertical.Value)
                look.Y = body.Position.Y;
            if ((look - body.Position).LengthSquared() > 1e-8f)
                body.LookAt(look, Vector3.UnitY);
        }
        m_RemainingTime -= Time.DeltaTime;
    }
}
