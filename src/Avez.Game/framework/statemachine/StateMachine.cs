using Avez.Engine;

namespace QuarlFramework.Core.GenericStateMachine;

/// <summary>Holds the current state of a <see cref="GameEntity"/> and forwards the frame hooks to it.</summary>
public class StateMachine : Behaviour
{
    public const int MAX_STATES = 3;

    protected GameEntity? m_Entity;
    protected State? m_CurrentState;
    protected List<State> m_OldStates = new(MAX_STATES);

    public void Init(GameEntity entity)
    {
        m_Entity = entity;
        m_CurrentState = null;
        m_OldStates = new List<State>(MAX_STATES);
    }

    public State? GetState() => m_CurrentState;

    /// <summary>
    /// Makes <paramref name="newState"/> current, then exits the old one (which already sees the incoming
    /// state as current), then enters whatever is current by then.
    /// </summary>
    public void SetState(State newState)
    {
        var oldState = m_CurrentState;
        m_CurrentState = newState;
        if (oldState is not null)
        {
            oldState.Exit(m_Entity!);
            m_OldStates.Add(oldState);
        }
        m_CurrentState?.Enter(m_Entity!);
        // The oldest entries go first; nothing reads the history but it must not grow.
        if (m_OldStates.Count > MAX_STATES)
            m_OldStates.RemoveRange(0, m_OldStates.Count - MAX_STATES);
    }

    internal int HistoryCount => m_OldStates.Count;

    protected override void Update() => m_CurrentState?.Update(m_Entity!);

    protected override void LateUpdate() => m_CurrentState?.LateUpdate(m_Entity!);

    protected override void FixedUpdate() => m_CurrentState?.FixedUpdate(m_Entity!);
}
