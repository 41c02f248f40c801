/*
 * Sends the agent on the same object to the goal in Start, then again on a timer, so a goal that
 * moves is followed in steps.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Navigation;

namespace Enemies;

/// <summary>A test component: sends its agent to a goal, again every <see cref="m_RefreshTime"/> seconds.</summary>
[ContentType]
#pragma warning disable CA1711, IDE1006 // the name is the design's
public sealed class moveAI : Behaviour
#pragma warning restore CA1711, IDE1006
{
    public Transform? m_Goal;
    public float m_RefreshTime = 1f;
    [NonSerialized] private float elapsed;
    [NonSerialized] private NavMeshAgent? agent;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent != null && m_Goal != null)
            agent.SetDestination(m_Goal.Position);
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed <= m_RefreshTime)
            return;
        // Restarting from zero drops the overshoot: with a refresh of 1 and frames of 0.3 seconds,
        // it fires every 1.2 seconds.
        elapsed = 0f;
        if (agent != null && m_Goal != null)
            agent.SetDestination(m_Goal.Position);
    }
}
