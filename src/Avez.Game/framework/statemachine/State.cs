namespace QuarlFramework.Core.GenericStateMachine;

/// <summary>One state of a <see cref="StateMachine"/>. A state is made anew for each change.</summary>
public class State
{
    public virtual void Enter(GameEntity entity) { }
    public virtual void Update(GameEntity entity) { }
    public virtual void LateUpdate(GameEntity entity) { }
    public virtual void FixedUpdate(GameEntity entity) { }
    public virtual void Exit(GameEntity entity) { }
}
