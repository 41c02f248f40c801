using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Watches what stands for the player as a target while the state lasts and sends its event once, when that target
/// is mortal and its health has run out: blows that only take health away (the robot warrior's) never kill, so a
/// fight against them learns of the player's death here. Never finishes by itself.
/// </summary>
[Serializable, ContentType]
public sealed class WatchPlayerLife : FsmAction
{
    public FsmEvent m_LifeReachedZero = new();

    [NonSerialized] private bool m_Sent;

    public override void OnEnter()
    {
        m_Sent = false;
        // Said once here, not every frame after.
        if (PlayerAccess.Player(this) != null)
            Check();
    }

    public override void OnUpdate() => Check();

    private void Check()
    {
        if (m_Sent)
            return;
        var target = SceneFlow.SceneManager.Instance?.Player?.CurrentHittable;
        if (target == null || target.m_Immortal || target.HealthCurrent > 0f)
            return;
        m_Sent = true;
        SendEvent(m_LifeReachedZero);
    }
}
