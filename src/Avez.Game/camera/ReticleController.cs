using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace Player.GameCamera;

/// <summary>
/// The gaze reticle: its combat and non-combat tint, shown and hidden with the modes. Following the gaze hit
/// arrives with the reticle work.
/// </summary>
[ContentType]
public class ReticleController : Behaviour
{
    public SpriteRenderer? m_Reticle;
    public Color m_CombatColor = new(1f, 0.3f, 0.2f, 1f);
    public Color m_NonCombatColor = Color.White;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private Transform? m_CurrentHit;

    /// <summary>The reticle's point on the screen in pixels (the middle of the view when there is no camera).</summary>
    public System.Numerics.Vector3 ScreenPosition
    {
        get
        {
            var camera = m_PlayerManager?.Camera?.Camera;
            if (camera == null || m_Reticle == null)
                return new System.Numerics.Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            return camera.WorldToScreenPoint(m_Reticle.Transform.Position);
        }
    }

    /// <summary>The transform under the gaze, or null.</summary>
    public Transform? CurrentHit
    {
        get => m_CurrentHit != null ? m_CurrentHit : null;
        set => m_CurrentHit = value;
    }

    public void Init(PlayerManager playerManager)
    {
        m_PlayerManager = playerManager;
        Show();
    }

    public void Kill() => m_CurrentHit = null;

    public void StartCombat()
    {
        if (m_Reticle != null)
            m_Reticle.Color = m_CombatColor;
    }

    public void StopCombat()
    {
        if (m_Reticle != null)
            m_Reticle.Color = m_NonCombatColor;
    }

    public void Show()
    {
        if (m_Reticle != null)
            m_Reticle.Enabled = true;
    }

    public void Hide()
    {
        if (m_Reticle != null)
            m_Reticle.Enabled = false;
    }
}
