/*
 * Fires once in Enter, then waits without reading input until Update picks the next state, so a
 * further shot needs a new trigger press seen by GunIdle.
 */
using Avez.Engine;
using QuarlFramework.Core.GenericStateMachine;

namespace Gun.States;

/// <summary>One shot, then the gun waits out its fire rate before it is idle, reloading or empty.</summary>
public class GunShooting : GunState
{
    protected float m_Time;

    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        m_GunController.EnableTrace(false);
        // The rate is in shots per minute: 120 gives a wait of 0.5 s.
        m_Time = 60f / m_GunController.m_FireRate;
        if (AnalyticsManager.Instance is { } analytics)
        {
            ref var stats = ref analytics.m_CombatStats;
            if (stats.m_TotalShots == 0)
                stats.m_FirstShotTime = Time.RealtimeSinceStartup - stats.m_CombatStartTime;
            stats.m_TotalShots++;
        }
        m_GunController.Shoot();
        m_GunController.AnimRecoil();
    }

    public override void Update(GameEntity entity)
    {
        base.Update(entity);
        if (!CountDown(ref m_Time))
            return;
        // Ammunition is checked once the wait is over: with less than one round left, m_AutoReload
        // decides between reloading unasked and GunEmpty, which waits for a pad click.
        if (m_GunController.CurrentAmmo >= 1)
            m_GunController.SetState(new GunIdle());
        else if (m_GunController.m_AutoReload)
            m_GunController.SetState(new GunReloading());
        else
            m_GunController.SetState(new GunEmpty());
    }
}
