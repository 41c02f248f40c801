using System.Collections;
using System.Globalization;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.UI;
using Gun;

namespace Player.Cockpit;

/// <summary>
/// The vehicle's cockpit. Shown and hidden with the vehicle modes, it turns its model lazily after the head inside a
/// cone round the vehicle's heading, carries the gun anchor, shows the vehicle gun's ammunition, switches between
/// its game and menu panels, swaps its material, cracks its glass and fades its sphere for berserk mode. Its
/// <see cref="Hittable"/> stands for the player while the player sits in it.
/// </summary>
[ContentType]
public class CockpitController : Behaviour
{
    public enum State
    {
        MENU_MODE = 0,
        GAME_MODE = 1,
    }

    /// <summary>The members double as the names of the cockpit animator's triggers.</summary>
    public enum CockpitMode
    {
        Idle = 0,
        Reload = 1,
        Berserk = 2,
    }

    private static readonly WaitForSeconds s_shatterDelay = new(0.35f);

    /// <summary>The model that turns after the head.</summary>
    public GameObject? m_CockpitObject;
    [NonSerialized] private Transform? m_CockpitTransform;
    /// <summary>The renderers whose material <see cref="SetMaterial"/> replaces; the first gives the default material.</summary>
    public Renderer[] m_CockpitRenderers = [];
    [NonSerialized] private Material? m_DefaultMaterial;
    public GameObject? m_GameModeUI;
    public GameObject? m_MenuModeUI;
    public Animator? m_CockpitAnimator;
    public Hittable? m_CockpitHittable;
    public Text? m_Ammo;
    public Text? m_AmmoTotal;
    /// <summary>The anchor inside the model that the vehicle gun and the duel sword follow.</summary>
    public Transform? m_GunPosition;
    /// <summary>Largest angle (degrees) between the model's target direction and the vehicle's own forward.</summary>
    public float m_MaxAngleRotation = 45f;
    /// <summary>Rate of the lazy turn, per second of unscaled time.</summary>
    public float m_RotationSpeed = 5f;
    public Renderer? m_CockpitMaterialSwap;
    public List<Material> m_CockpitMaterials = new();
    /// <summary>Crack overlays of the glass, in the order they appear.</summary>
    public GameObject[]? m_ShatteredGlass;
    [NonSerialized] public int currentGlass;
    [NonSerialized] private State m_CurrentState = State.MENU_MODE;
    public Renderer? m_CockpitFadeSphere;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private bool m_Control;

    /// <summary>How far (degrees) the model may turn from the vehicle's heading.</summary>
    public float MaxAngleRotation
    {
        get => m_MaxAngleRotation;
        set => m_MaxAngleRotation = value;
    }

    public Transform GunPosition => m_GunPosition ?? Transform;

    /// <summary>The forward of the lagging model, not of the cockpit root.</summary>
    public Vector3 Forward => CockpitObjectTransform.Forward;

    public Hittable? CockpitHittable => m_CockpitHittable;

    public Transform CockpitObjectTransform => m_CockpitTransform ?? Transform;

    public State CurrentState => m_CurrentState;

    /// <summary>Whether the model follows the head; the autopilot's jumps and landings switch it off for their flight.</summary>
    public bool Controlling
    {
        get => m_Control;
        set => m_Control = value;
    }

    /// <summary>The cockpit root: this component's own transform.</summary>
    public Transform transform => Transform;

    /// <summary>The material the first cockpit renderer had when the cockpit woke.</summary>
    public Material? DefaultMaterial => m_DefaultMaterial;

    protected override void Awake()
    {
        m_CockpitTransform = m_CockpitObject != null ? m_CockpitObject.Transform : null;
        m_Control = true;
        m_DefaultMaterial = m_CockpitRenderers.Length > 0 && m_CockpitRenderers[0] != null ? m_CockpitRenderers[0].Material : null;
        RestoreGlass();
    }

    public void Init(PlayerManager playerManager)
    {
        m_PlayerManager = playerManager;
        transform.SetParent(playerManager.Transform, false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        RestoreGlass();
        Hide();
    }

    /// <summary>Shows the cockpit at the head; an already shown cockpit stays where it is.</summary>
    public void Show()
    {
        if (GameObject.ActiveInHierarchy)
            return;
        GameObject.SetActive(true);
        if (m_PlayerManager?.Camera is { } camera)
            transform.Position = camera.CameraTransform.Position;
    }

    public void Hide()
    {
        RestoreGlass();
        GameObject.SetActive(false);
    }

    public void SetState(State state)
    {
        m_CurrentState = state;
        if (m_GameModeUI != null)
            m_GameModeUI.SetActive(state == State.GAME_MODE);
        if (m_MenuModeUI != null)
            m_MenuModeUI.SetActive(state == State.MENU_MODE);
    }

    public void SetCockpitMode(CockpitMode mode) => SetUI(mode.ToString());

    public void SetUI(string uiMode) => m_CockpitAnimator?.SetTrigger(uiMode);

    public void ShowAmmo() => m_CockpitAnimator?.SetBool("GunActive", true);

    public void HideAmmo() => m_CockpitAnimator?.SetBool("GunActive", false);

    /// <summary>The ammunition left and the magazine size, as plain decimal numbers.</summary>
    public void SetAmmo(int ammo, int total)
    {
        if (m_Ammo != null)
            m_Ammo.Value = ammo.ToString(CultureInfo.InvariantCulture);
        if (m_AmmoTotal != null)
            m_AmmoTotal.Value = total.ToString(CultureInfo.InvariantCulture);
    }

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

    /// <summary>Mission scripts pick one of the template's materials by index; the script keeps the index in range.</summary>
    public void SetCockpitMat(int matIndice)
    {
        if (m_CockpitMaterialSwap == null)
        {
            Debug.LogError("The cockpit has no renderer to swap the material of.");
            return;
        }
        if (matIndice < 0 || matIndice >= m_CockpitMaterials.Count)
        {
            Debug.LogError("The cockpit has no material " + matIndice.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        m_CockpitMaterialSwap.Material = m_CockpitMaterials[matIndice];
    }

    /// <summary>One more crack in the glass, 0.35 s from now.</summary>
    public void ShatterGlass() => StartCoroutine(ShatterDelayed());

    private IEnumerator ShatterDelayed()
    {
        yield return s_shatterDelay;
        if (m_ShatteredGlass != null && currentGlass < m_ShatteredGlass.Length)
        {
            var glass = m_ShatteredGlass[currentGlass];
            if (glass != null)
                glass.SetActive(true);
            currentGlass++;
        }
    }

    /// <summary>Hides every crack; the next crack still comes after the last one shown.</summary>
    public void RestoreGlass()
    {
        if (m_ShatteredGlass == null)
            return;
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
            Debug.LogError("The cockpit cannot fade: it has no fade sphere or no camera fade screen.");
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

    /// <summary>Damage feedback for scene data to bind to.</summary>
    public void HitDamage() => m_PlayerManager?.HitDamage();

    protected override void LateUpdate()
    {
        if (!m_Control || m_CockpitTransform is not { } model || m_PlayerManager?.Camera is not { } camera)
            return;
        var target = TargetDirection(camera.CameraTransform.Forward, transform.Forward, m_MaxAngleRotation);
        var v = Vector3.Lerp(model.Forward, target, Math.Clamp(m_RotationSpeed * Time.UnscaledDeltaTime, 0f, 1f));
        model.Rotation = Rotations.LookRotation(v, Vector3.UnitY);
    }

    /// <summary>
    /// Where the model should look: the head's direction <paramref name="head"/> while it lies within
    /// <paramref name="maxAngle"/> degrees of the root's forward <paramref name="root"/>, else the root's forward
    /// turned by <paramref name="maxAngle"/> towards the head.
    /// </summary>
    public static Vector3 TargetDirection(Vector3 head, Vector3 root, float maxAngle)
    {
        if (VectorMath.Angle(head, root) <= maxAngle)
            return head;
        // Turning by +M about R x C is the same rotation as -M about C x R.
        var axis = Vector3.Cross(root, head);
        if (axis.LengthSquared() < 1e-12f)
        {
            // The head looks straight back: no plane to turn in, so turn about the vertical (or any right angle to R).
            axis = Vector3.Cross(root, Vector3.UnitY).LengthSquared() > 1e-12f ? Vector3.UnitY : Vector3.UnitX;
        }
        return Vector3.Transform(root, Rotations.AngleAxis(maxAngle, axis));
    }
}
