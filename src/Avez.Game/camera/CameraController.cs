using System.Collections;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.Tweening;
using VRInteraction;

namespace Player.GameCamera;

/// <summary>
/// The player's camera rig: one place to reach the headset camera, its transform and its fade screen; plays the
/// glitch effect and switches the sky on or off.
/// </summary>
[ContentType]
public class CameraController : Behaviour
{
    private static readonly WaitForSeconds s_glitchTime = new(3f);

    public Transform? m_CameraPivot;
    public Avez.Engine.Rendering.Camera? m_Camera;
    public Transform? m_GlitchVFX;
    [NonSerialized] private VREyeRaycaster? m_Raycaster;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private CameraFadeScreen? m_FadeScreen;
    public string m_RewindAutoSound = "";
    public string m_RewindSelfSound = "";
    [NonSerialized] private Transform? m_CameraTransform;

    /// <summary>The input component the gaze raycaster forwards from.</summary>
    public VRInput? Input => m_Raycaster != null ? m_Raycaster.m_VrInput : null;

    public VREyeRaycaster? Raycaster => m_Raycaster;

    public Avez.Engine.Rendering.Camera? Camera => m_Camera;

    /// <summary>The head: its world position and view direction.</summary>
    public Transform CameraTransform => m_CameraTransform ?? Transform;

    public CameraFadeScreen? FadeScreen => m_FadeScreen;

    public PlayerManager? PlayerManager => m_PlayerManager;

    protected override void Awake()
    {
        m_Raycaster = GetComponent<VREyeRaycaster>();
        var cameraObject = m_Camera != null ? m_Camera.GameObject : GameObject;
        m_FadeScreen = cameraObject.AddComponent<CameraFadeScreen>();
        m_CameraTransform = m_Camera != null ? m_Camera.Transform : Transform;
    }

    public void Init(PlayerManager manager) => m_PlayerManager = manager;

    /// <summary>The gaze ray: from the head along the hand controller when one is connected, else along the view.</summary>
    protected override void Update()
    {
        if (m_Raycaster == null)
            return;
        var head = CameraTransform;
        var controller = m_PlayerManager != null ? m_PlayerManager.Controller : null;
        var direction = controller != null && controller.ControllerConnected ? controller.ControllerForward : head.Forward;
        m_Raycaster.Raycast(head.Position, direction);
    }

    /// <summary>Puts the rig at (0, height, 0) under its parent.</summary>
    public void SetHeight(float height) => Transform.LocalPosition = new Vector3(0f, height, 0f);

    public void Kill()
    {
    }

    /// <summary>Clears to the sky when <paramref name="skybox"/> is true, else to the camera's solid colour.</summary>
    public void SetSkybox(bool skybox)
    {
        if (m_Camera != null)
            m_Camera.ClearFlags = skybox ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
    }

    /// <summary>A red flash and a shake of the rig, on unscaled time.</summary>
    public void HitShake()
    {
        m_FadeScreen?.SetColor(new Color(0.7f, 0f, 0f, 0.7f));
        m_FadeScreen?.FadeToTransparent(1f);
        Transform.TweenShakePosition(0.5f, 0.5f, 20, 90f, false, true).SetIgnoreTimeScale();
    }

    /// <summary>A cyan flash and a punch of the camera, on unscaled time.</summary>
    public void AttackShake()
    {
        m_FadeScreen?.SetColor(new Color(0.2f, 1f, 1f, 0.15f));
        m_FadeScreen?.FadeToTransparent(1f);
        CameraTransform.TweenPunchPosition(new Vector3(0f, 0f, 0.5f), 0.5f, 1, 1f, false).SetIgnoreTimeScale();
    }

    public void ShowGlitch() => StartCoroutine(ShowGlitchRoutine());

    public IEnumerator ShowGlitchRoutine()
    {
        if (m_GlitchVFX != null)
            m_GlitchVFX.GameObject.SetActive(true);
        var sound = m_PlayerManager != null && m_PlayerManager.IsSelfMode ? m_RewindSelfSound : m_RewindAutoSound;
        if (!string.IsNullOrEmpty(sound))
            AudioSystem.Current.Play(sound);
        yield return s_glitchTime;
        if (m_GlitchVFX != null)
            m_GlitchVFX.GameObject.SetActive(false);
    }

    /// <summary>The camera's screen point (pixels, depth in z) of a world position.</summary>
    public Vector3 GetScreenPosition(Vector3 worldPosition) =>
        m_Camera != null ? m_Camera.WorldToScreenPoint(worldPosition) : Vector3.Zero;

    /// <summary>Signed angle about the rig's up axis from the view direction to the target, in (-180, 180].</summary>
    public float AngleFromCameraSigned(Transform target)
    {
        var head = CameraTransform;
        var direction = target.Position - head.Position;
        if (direction == Vector3.Zero)
            return 0f;
        return MathUtils.AngleSigned(head.Forward, Vector3.Normalize(direction), Transform.Up);
    }
}
