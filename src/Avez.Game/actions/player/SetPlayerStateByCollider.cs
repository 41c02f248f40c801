/*
 * Polls the player's reticle each frame and calls SetState only when the wanted state differs from
 * m_CurrentPlayerState. Reaching a tagged object switches at once, while leaving it switches only
 * after a cooldown, so a brief slip of the gaze changes nothing. A positive m_TimeToCheck finishes
 * the action after that many seconds; otherwise it never finishes by itself.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Player;
using SceneFlow;

/// <summary>Switches between two modes as the gaze rests on, or leaves, objects with a tag.</summary>
[Serializable, ContentType]
public sealed class SetPlayerStateByCollider : FsmAction
{
    public FsmString m_Tag = new();
    public PlayerManager.PlayerState m_PlayerStateOnTarget;
    public PlayerManager.PlayerState m_PlayerStateOffTarget;
    /// <summary>
    /// Holds the authored value until the first switch; it is not read back from the player.
    /// </summary>
    public PlayerManager.PlayerState m_CurrentPlayerState;
    public FsmFloat m_TimeToCheck = new();
    [NonSerialized] private float m_CurrentTime;
    [NonSerialized] private PlayerManager? m_CachePlayer;
    [NonSerialized] private float m_CoolDownOut = 1f;

    public override void OnEnter()
    {
        m_CurrentTime = 0f;
        m_CachePlayer = SceneManager.Instance?.Player;
    }

    public override void OnUpdate()
    {
        m_CurrentTime += Time.DeltaTime;
        m_CoolDownOut -= Time.DeltaTime;
        if (m_TimeToCheck.Value > 0f && m_CurrentTime > m_TimeToCheck.Value)
            Finish();
        var player = m_CachePlayer;
        if (player == null)
            return;
        var hit = player.Reticle?.CurrentHit.Transform;
        if (hit != null && hit.GameObject.Tag == m_Tag.Value)
        {
            // Refilled on each frame on target: at 0.25 s a frame, the fifth frame off target
            // brings it to -0.25 and allows the switch.
            m_CoolDownOut = 1f;
            if (m_PlayerStateOnTarget != m_CurrentPlayerState)
            {
                m_CurrentPlayerState = m_PlayerStateOnTarget;
                player.SetState(m_PlayerStateOnTarget);
            }
            return;
        }
        if (m_PlayerStateOffTarget != m_CurrentPlayerState && m_CoolDownOut < 0f)
        {
            m_CurrentPlayerState = m_PlayerStateOffTarget;
            player.SetState(m_PlayerStateOffTarget);
        }
    }
}
