/*
 * Does its work in Enter (message, reload statistics for a player gun, the reload itself); Update
 * then only waits before GunIdle.
 */
using Avez.Engine;
using Player;
using QuarlFramework.Core.GenericStateMachine;

namespace Gun.States;

/// <summary>The magazine is full again at once; the gun takes input again 1 s later.</summary>
public class GunReloading : GunState
{
    protected float m_Time;

    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        m_GunController.EnableTrace(false);
        GunController.Dispatch(PlayerMessageEvent.EVENT_GUN_RELOAD);
        if (m_GunController.m_PlayerGun && AnalyticsManager.Instance is { } analytics)
        {
            // A ref local, so the writes reach the analytics field itself and not a copy.
            ref var stats = ref analytics.m_CombatStats;
            // Tested before the increment below, so a count of 0 marks the first reload and later
            // ones keep its time.
            if (stats.m_Reloads == 0)
                stats.m_FirstReloadTime = Time.RealtimeSinceStartup - stats.m_CombatStartTime;
            stats.m_Reloads++;
        }
        m_Time = 1f;
        m_GunController.Reload();
    }

    public override void Update(GameEntity entity)
    {
        base.Update(entity);
        if (CountDown(ref m_Time))
            m_GunController.SetState(new GunIdle());
    }
}
