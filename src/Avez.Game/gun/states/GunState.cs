using QuarlFramework.Core.GenericStateMachine;

namespace Gun.States;

/// <summary>A state of a gun; it keeps the gun it runs on.</summary>
public class GunState : State
{
    protected GunController m_GunController = null!;

    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        m_GunController = (GunController)entity;
    }

    /// <summary>Counts the frame time down from <paramref name="time"/>; true when it has run out.</summary>
    protected static bool CountDown(ref float time)
    {
        time -= Avez.Engine.Time.DeltaTime;
        return time <= 0f;
    }
}
