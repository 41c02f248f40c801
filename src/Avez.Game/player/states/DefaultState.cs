using QuarlFramework.Core.GenericStateMachine;

namespace Player.States;

/// <summary>The neutral mode, and the base of every player mode: it remembers the player on entry.</summary>
public class DefaultState : State
{
    protected PlayerManager? m_Manager;

    protected PlayerManager Manager => m_Manager ?? throw new InvalidOperationException("A player mode was used before it was entered.");

    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        m_Manager = entity as PlayerManager ?? throw new ArgumentException("Player modes belong to the player manager.", nameof(entity));
    }

    /// <summary>The mode the player is entering (the state machine makes it current before the old mode's exit).</summary>
    protected State? Incoming => m_Manager?.GetCurrentState();
}
