/*
 * Gives its game object a state machine when it wakes, then passes state changes and queries
 * through to it. Until Awake has run there is no machine: SetState logs an error and drops the
 * change, and both getters return null.
 */
using Avez.Engine;

namespace QuarlFramework.Core.GenericStateMachine;

/// <summary>A component driven by a generic state machine, created when it wakes.</summary>
public class GameEntity : Behaviour
{
    protected StateMachine? m_StateMachine;
    public bool m_HasStarted;

    protected override void Awake()
    {
        m_HasStarted = true;
        m_StateMachine = GameObject.AddComponent<StateMachine>();
        m_StateMachine.Init(this);
    }

    public void SetState(State newState)
    {
        if (m_StateMachine is null)
        {
            Debug.LogError("For some reason the State Machine is null");
            return;
        }
        m_StateMachine.SetState(newState);
    }

    public StateMachine? GetStateMachine() => m_StateMachine;

    public State? GetCurrentState() => m_StateMachine?.GetState();
}
