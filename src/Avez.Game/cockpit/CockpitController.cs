using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Gun;

namespace Player.Cockpit;

/// <summary>
/// The vehicle's cockpit: shown and hidden with the vehicle modes, its game and menu panels, the ammunition
/// display, the scene's cockpit material and the fade sphere of berserk mode. Steering, the glass and the panel
/// texts arrive with the cockpit work.
/// </summary>
[ContentType]
public class CockpitController : Behaviour
{
    public enum State
    {
        GAME_MODE = 0,
        MENU_MODE = 1,
    }

    public enum CockpitMode
    {
        Idle = 0,
        Reload = 1,
        Berserk = 2,
    }

    public Transform? m_CockpitRoot;
    public Transform? m_GunPosition;
    public Hittable? m_CockpitHittable;
    public Animator? m_CockpitAnimator;
    public GameObject? m_GameModeUI;
    public GameObject? m_MenuModeUI;
    public List<Renderer> m_CockpitRenderers = new();
    public Material? m_DefaultMaterial;
    public Renderer? m_CockpitFadeSphere;
    public List<GameObject> m_ShatteredGlass = new();
    public float m_MaxAngleRotation = 45f;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private State m_State;

    public Transform GunPosition => m_GunPosition ?? Transform;

    public Hittable? CockpitHittable => m_CockpitHittable;

    public State CurrentState => m_State;

    /// <summary>How far (degrees) the vehicle may turn from its heading.</summary>
    public float MaxAngleRotation
    {
        get => m_MaxAngleRotation;
        set => m_MaxAngleRotation = value;
    }

    protected override void Awake() => RestoreGlass();

    public void Init(PlayerManager playerManager)
    {
        m_PlayerManager = playerManager;
        var root = m_CockpitRoot ?? Transform;
        root.SetParent(playerManager.Transform, false);
        root.LocalPosition = System.Numerics.Vector3.Zero;
        root.LocalRotation = System.Numerics.Quaternion.Identity;
        RestoreGlass();
        Hide();
    }

    public void Show()
    {
        if (GameObject.ActiveInHierarchy)
            return;
        GameObject.SetActive(true);
        if (m_PlayerManager?.Camera is { } camera)
            (m_CockpitRoot ?? Transform).Position = camera.CameraTransform.Position;
    }

    public void Hide()
    {
        RestoreGlass();
        GameObject.SetActive(false);
    }

    public void SetState(State state)
    {
        m_State = state;
        if (m_GameModeUI != null)
            m_GameModeUI.SetActive(state == State.GAME_MODE);
        if (m_MenuModeUI != null)
            m_MenuModeUI.SetActive(state == State.MENU_MODE);
    }

    public void SetCockpitMode(CockpitMode mode) => SetUI(mode.ToString());

    public void SetUI(string uiMode) => m_CockpitAnimator?.SetTrigger(uiMode);

    /// <summary>The ammunition texts, plain decimal numbers.</summary>
    public Avez.Engine.UI.Text? m_Ammo;
    public Avez.Engine.UI.Text? m_AmmoTotal;

    public void SetAmmo(int ammo, int total)
    {
        if (m_Ammo != null)
            m_Ammo.Value = ammo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_AmmoTotal != null)
            m_AmmoTotal.Value = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowAmmo() => m_CockpitAnimator?.SetBool("GunActive", true);

    public void HideAmmo() => m_CockpitAnimator?.SetBool("GunActive", false);

    /// <summary>The scene's cockpit material on every cockpit renderer, or the default one back when null.</summary>
    public void SetMaterial(Material? material)
    {
        var chosen = material ?? m_DefaultMaterial;
        foreach (var renderer in m_CockpitRenderers)
        {
            if (renderer != null)
                renderer.Material = chosen;
        }
    }

    public void RestoreGlass()
    {
        foreach (var glass in m_ShatteredGlass)
        {
            if (glass != null)
                glass.SetActive(false);
        }
    }

    /// <summary>Fades the sphere round the cockpit from clear red to opaque black over a second, then calls back.</summary>
    public void FadeCockpitToBlack(Action? fadeCompleteCallback)
    {
        if (m_CockpitFadeSphere == null || m_PlayerManager?.Camera?.FadeScreen is not { } fade)
        {
            fadeCompleteCallback?.Invoke();
            return;
        }
        m_CockpitFadeSphere.MaterialInstance.Color = new Color(1f, 0f, 0f, 0f);
        fade.FadeCustomMaterialToColor(m_CockpitFadeSphere, Color.Black, 1f, fadeCompleteCallback);
    }

    public void FadeCockpitToTransparent()
    {
        if (m_CockpitFadeSphere != null && m_PlayerManager?.Camera?.FadeScreen is { } fade)
            fade.FadeCustomMaterialToColor(m_CockpitFadeSphere, Color.Clear, 1f, null);
    }

    public void HitDamage() => m_PlayerManager?.HitDamage();
}
