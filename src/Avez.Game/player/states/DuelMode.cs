using Avez.Engine;
using Duel;
using QuarlFramework.Core.GenericStateMachine;
using SceneFlow;

namespace Player.States;

/// <summary>
/// The sword duel: the sword in hand, and the scene's duel manager advanced after every frame's updates. Every
/// ending of a sequence puts the world back to normal speed; so does leaving the mode or the player's death in the
/// middle of one, which stop the sequence.
/// </summary>
public class DuelMode : DefaultState
{
    private DuelManager? m_Duel;
    private Gun.Hittable? m_Hittable;

    public override void Enter(GameEntity entity)
    {
        base.Enter(entity);
        Manager.Height.SetCockpitHeight();
        Manager.Controller?.HideController();
        Manager.Reticle?.Hide();
        Manager.SelectSword();
        if (Manager.CurrentSword is { } sword)
        {
            if (Manager.Cockpit is { } cockpitForSword)
                sword.SetCockpit(cockpitForSword);
            sword.ShowArm(true);
        }
        Manager.Cockpit?.Show();
        m_Duel = SceneManager.Instance?.DuelManager;
        if (m_Duel is not null)
        {
            m_Duel.m_CallbackSequenceStart.Add(DrawSequenceStartCallback);
            m_Duel.m_CallbackSequenceComplete.Add(DrawSequenceResultCallback);
        }
        m_Hittable = Manager.CurrentHittable;
        if (m_Hittable != null)
            m_Hittable.OnDeath += PlayerDied;
    }

    public override void LateUpdate(GameEntity entity)
    {
        base.LateUpdate(entity);
        SceneManager.Instance?.DuelManager?.Update();
    }

    public override void Exit(GameEntity entity)
    {
        base.Exit(entity);
        if (m_Hittable != null)
            m_Hittable.OnDeath -= PlayerDied;
        m_Hittable = null;
        m_Duel?.Abort();
        Manager.CloseSword();
        Manager.Reticle?.Show();
        if (m_Duel is not null)
        {
            m_Duel.m_CallbackSequenceStart.Remove(DrawSequenceStartCallback);
            m_Duel.m_CallbackSequenceComplete.Remove(DrawSequenceResultCallback);
        }
    }

    public void DrawSequenceStartCallback()
    {
    }

    public void DrawSequenceResultCallback(DrawSequenceLoader.SequenceStatus status) => Time.TimeScale = 1f;

    private void PlayerDied() => m_Duel?.Abort();
}
