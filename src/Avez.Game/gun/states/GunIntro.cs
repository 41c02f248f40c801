/*
 * Runs a countdown without reading input, then moves to GunIdle, whose Enter turns the trace back
 * on.
 */
using QuarlFramework.Core.GenericStateMachine;

namespace Gun.States;

/// <summary>The gun being drawn: 2 s without input, then idle.</summary>
public class GunIntro : GunState
{
    protected float m_Time;

    public override void Enter(GameEntity entity)
    {
        // Sets m_GunController, so it must come before the first use of it.
        base.Enter(entity);
        m_GunController.EnableTrace(false);
        m_Time = 2f;
    }

    public override void Update(GameEntity entity)
    {
        base.Update(entity);
        if (CountDown(ref m_Time))
            m_GunController.SetState(new GunIdle());
    }
}
