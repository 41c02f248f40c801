/*
 * Passes one of two tuned heights to the player's camera; until Init has supplied the
 * PlayerManager, or while that has no camera, both setters do nothing.
 */
namespace Player;

/// <summary>The eye height on foot and in the cockpit.</summary>
[Serializable]
public sealed class HeightController
{
    public float m_SelfHeight = 1.7f;
    public float m_CockpitHeight = 2.0f;
    [NonSerialized] public PlayerManager? m_PlayerManager;

    public void Init(PlayerManager playerManager) => m_PlayerManager = playerManager;

    public void SetSelfHeight() => m_PlayerManager?.Camera?.SetHeight(m_SelfHeight);

    public void SetCockpitHeight() => m_PlayerManager?.Camera?.SetHeight(m_CockpitHeight);
}
