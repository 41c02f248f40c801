using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using VRInteraction;

namespace Player.GameCamera;

/// <summary>
/// The player's handle on the gaze reticle: wires it to the raycaster on the same object, tints it for combat or
/// not, shows and hides it, and gives other parts its position, pointing direction, screen point, scale and the
/// last raycast hit.
/// </summary>
[ContentType]
public class ReticleController : Behaviour
{
    /// <summary>Every hit the raycaster reports, passed on.</summary>
    public event Action<RaycastHit>? OnRaycastHit;

    public VRReticle? m_Reticle;
    [NonSerialized] private VREyeRaycaster? m_Raycaster;
    public Color m_NonCombatColor = Color.White;
    public Color m_CombatColor = new(1f, 0.3f, 0.2f, 1f);
    [NonSerialized] private VREyeRaycaster? m_Subscribed;

    public Quaternion Rotation => m_Reticle != null ? m_Reticle.Transform.Rotation : Quaternion.Identity;

    /// <summary>From the camera through the reticle: the aiming and gaze direction (the reticle faces the camera).</summary>
    public Vector3 Forward => m_Reticle != null ? -m_Reticle.Transform.Forward : Vector3.Zero;

    public Vector3 Position => m_Reticle != null ? m_Reticle.Transform.Position : Vector3.Zero;

    public Vector3 ScreenPosition => m_Reticle != null ? m_Reticle.GetScreenPosition() : Vector3.Zero;

    /// <summary>How much the reticle is enlarged: its local scale over the x of its initial scale.</summary>
    public Vector3 Scale
    {
        get
        {
            if (m_Reticle == null || m_Reticle.OriginalScale.X == 0f)
                return Vector3.One;
            return m_Reticle.Transform.LocalScale / m_Reticle.OriginalScale.X;
        }
    }

    /// <summary>The raycaster's last hit; the empty hit after a miss or without a raycaster.</summary>
    public RaycastHit CurrentHit => m_Raycaster != null ? m_Raycaster.CurrentHit : default;

    public VRReticle? Reticle => m_Reticle;

    public VREyeRaycaster? Raycaster => m_Raycaster;

    protected override void Awake() => m_Raycaster = GetComponent<VREyeRaycaster>();

    public void Init(PlayerManager playerManager)
    {
        if (m_Raycaster != null)
        {
            m_Raycaster.OnRaycasthit += HandleRaycastHit;
            m_Subscribed = m_Raycaster;
        }
        else
        {
            Debug.LogWarning("ReticleController on '" + GameObject.Name + "' has no VREyeRaycaster beside it: the reticle will not follow the gaze.");
        }
        Show();
    }

    public void Kill()
    {
        if (m_Subscribed != null)
            m_Subscribed.OnRaycasthit -= HandleRaycastHit;
        m_Subscribed = null;
    }

    public void StartCombat() => Tint(m_CombatColor);

    public void StopCombat() => Tint(m_NonCombatColor);

    public void Show()
    {
        if (m_Reticle != null)
            m_Reticle.Show();
    }

    public void Hide()
    {
        if (m_Reticle != null)
            m_Reticle.Hide();
    }

    private void Tint(Color color)
    {
        if (m_Reticle != null && m_Reticle.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = color;
    }

    private void HandleRaycastHit(RaycastHit hit) => OnRaycastHit?.Invoke(hit);
}
