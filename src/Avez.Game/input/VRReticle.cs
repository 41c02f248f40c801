using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;

namespace VRInteraction;

/// <summary>
/// The sprite that floats where the player points. It glides towards the point the raycaster gives it, scales
/// with the hit distance so it keeps about the same apparent size, and always faces the camera. Its smoothing
/// runs after ordinary updates, so it follows the ray the camera cast earlier in the same frame.
/// </summary>
[ContentType]
[ExecutionOrder(10)]
public class VRReticle : Behaviour
{
    public float m_DefaultDistance = 5f;

    /// <summary>The camera the reticle faces; its camera component gives the screen position.</summary>
    public Transform? m_Camera;
    [NonSerialized] private Vector3 m_OriginalRecticleScale;
    [NonSerialized] private Renderer? m_Renderer;
    [NonSerialized] private Vector3 m_DefaultScale;
    [NonSerialized] private bool m_ScaledUp;
    [NonSerialized] private Vector3 m_CurrentScreenPosition;
    [NonSerialized] private int m_CurrentRenderFrame;
    [NonSerialized] public Transform transform = null!;
    [NonSerialized] private Vector3 m_Position;
    [NonSerialized] private Vector3 m_Scale;
    [NonSerialized] private Camera? m_CameraComponent;

    /// <summary>Rate of the smoothing towards the target position and scale, per second.</summary>
    public float m_LerpRate = 5f;

    /// <summary>Distance of the reticle when the ray hits nothing, and the distance at which it has its initial scale.</summary>
    public float DefaultDistance => m_DefaultDistance;

    public Vector3 OriginalScale => m_OriginalRecticleScale;

    public bool IsScaledUp => m_ScaledUp;

    protected override void Awake()
    {
        transform = Transform;
        m_OriginalRecticleScale = transform.LocalScale;
        m_DefaultScale = transform.LocalScale;
        m_Renderer = GetComponent<Renderer>();
        m_Position = transform.Position;
        m_Scale = transform.LocalScale;
    }

    protected override void Update()
    {
        var t = Mathf.Clamp01(m_LerpRate * Time.DeltaTime);
        transform.Position = Vector3.Lerp(transform.Position, m_Position, t);
        transform.LocalScale = Vector3.Lerp(transform.LocalScale, m_Scale, t);
        FaceCamera();
    }

    public void Hide()
    {
        if (m_Renderer != null)
            m_Renderer.Enabled = false;
    }

    public void Show()
    {
        if (m_Renderer != null)
            m_Renderer.Enabled = true;
    }

    /// <summary>Where the ray hits nothing: float at <paramref name="position"/> at the initial scale.</summary>
    public void SetPosition(Vector3 position)
    {
        m_Position = position;
        m_Scale = m_OriginalRecticleScale;
        FaceCamera();
    }

    /// <summary>On a hit: go to the hit point, scaled by the hit distance over the default distance.</summary>
    public void SetPosition(RaycastHit hit)
    {
        m_Position = hit.Point;
        m_Scale = m_OriginalRecticleScale * (hit.Distance / m_DefaultDistance);
    }

    /// <summary>Float the default distance from the camera along <paramref name="direction"/>.</summary>
    public void SetToRayPosition(Vector3 direction)
    {
        var origin = m_Camera != null ? m_Camera.Position : Vector3.Zero;
        m_Position = origin + direction * m_DefaultDistance;
        m_Scale = m_OriginalRecticleScale * m_DefaultDistance;
    }

    /// <summary>The reticle's screen point in pixels, worked out at most once per frame.</summary>
    public Vector3 GetScreenPosition()
    {
        var frame = Time.FrameCount;
        if (m_CurrentRenderFrame != frame)
        {
            m_CurrentRenderFrame = frame;
            var camera = CameraComponent;
            m_CurrentScreenPosition = camera != null ? camera.WorldToScreenPoint(transform.Position) : Vector3.Zero;
        }
        return m_CurrentScreenPosition;
    }

    public void ScaleUp()
    {
        if (m_ScaledUp)
            return;
        transform.LocalScale = m_DefaultScale * 2f;
        m_ScaledUp = true;
    }

    public void ScaleDown()
    {
        if (!m_ScaledUp)
            return;
        transform.LocalScale = m_DefaultScale;
        m_ScaledUp = false;
    }

    public void LookAt(Transform target)
    {
        if (target != null)
            transform.LookAt(target);
    }

    private Camera? CameraComponent
    {
        get
        {
            if (m_CameraComponent == null && m_Camera != null)
                m_CameraComponent = m_Camera.GetComponent<Camera>();
            return m_CameraComponent != null ? m_CameraComponent : null;
        }
    }

    private void FaceCamera()
    {
        if (m_Camera != null)
            transform.LookAt(m_Camera);
    }
}
