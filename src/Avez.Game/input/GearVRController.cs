using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.XR;
using Player.GameCamera;

namespace Player.ControllerHandler;

/// <summary>
/// The player's one place to ask about the optional hand controller: whether one is connected, where the hand is
/// and where it points, whether its trigger or touchpad went down this frame, and in which screen direction the
/// pointing point is moving. Without a controller it answers with a virtual hand at a fixed offset from the head.
/// </summary>
[ContentType]
[ExecutionOrder(ExecutionOrderAttribute.InputPolling)]
public class GearVRController : Behaviour
{
    private const float MIN_DRAW_PIXELS = 10f;

    /// <summary>Gives the left and right hand anchors, which follow a tracked remote.</summary>
    public CameraRig? m_CameraRig;
    public OVRGearVrController[] m_Controllers = Array.Empty<OVRGearVrController>();

    /// <summary>Virtual hand position in the camera's frame when no controller is connected.</summary>
    public Vector3 m_DefaultHandPosition;

    /// <summary>Virtual hand rotation (Euler degrees) in the camera's frame.</summary>
    public Vector3 m_DefaultHandRotation;
    [NonSerialized] private bool m_ControllerConnected;
    [NonSerialized] private Vector3 m_PosCurrent;
    [NonSerialized] private Vector3 m_PosLast;
    [NonSerialized] private Vector3 m_DrawDirection;

    /// <summary>Last recognised screen direction of the pointing movement, degrees clockwise from screen-up.</summary>
    [NonSerialized] public float m_LastDirectionAngle;
    [NonSerialized] private Avez.Engine.Rendering.Camera? m_PlayerCamera;
    [NonSerialized] private Transform? m_PlayerCameraTransform;
    [NonSerialized] public Transform transform = null!;

    public bool ControllerConnected => m_ControllerConnected;

    /// <summary>World position of the hand: the connected remote's anchor, else the virtual hand by the head.</summary>
    public Vector3 ControllerPosition
    {
        get
        {
            if (ConnectedAnchor() is { } anchor)
                return anchor.Position;
            var head = CameraTransform;
            return head.Position + Vector3.Transform(m_DefaultHandPosition, head.Rotation);
        }
    }

    /// <summary>World rotation of the hand: the connected remote's anchor, else the head turned by the virtual hand's rotation.</summary>
    public Quaternion ControllerRotation
    {
        get
        {
            if (ConnectedAnchor() is { } anchor)
                return anchor.Rotation;
            return CameraTransform.Rotation * Rotations.Euler(m_DefaultHandRotation);
        }
    }

    /// <summary>The pointing direction in world space; zero without a connected controller.</summary>
    public Vector3 ControllerForward =>
        ConnectedAnchor() is { } anchor ? Vector3.Transform(Vector3.UnitZ, anchor.Rotation) : Vector3.Zero;

    public Vector3 DrawDirection => m_DrawDirection;

    private Transform CameraTransform => m_PlayerCameraTransform != null ? m_PlayerCameraTransform : Transform;

    protected override void Awake() => transform = Transform;

    protected override void Update() =>
        m_ControllerConnected = XRInput.IsControllerConnected(XRController.LTrackedRemote) ||
                                XRInput.IsControllerConnected(XRController.RTrackedRemote);

    public void Init(PlayerManager manager)
    {
        var camera = manager.Camera;
        m_PlayerCamera = camera != null ? camera.Camera : null;
        m_PlayerCameraTransform = camera != null ? camera.CameraTransform : null;
        ShowController();
    }

    public void ShowController() => SetControllers(true);

    public void HideController() => SetControllers(false);

    /// <summary>The active controller's index trigger went down this frame.</summary>
    public bool TriggerDown() => XRInput.GetDown(XRButton.PrimaryIndexTrigger);

    /// <summary>The active controller's touchpad was clicked this frame.</summary>
    public bool ControllerTouchedPad() => XRInput.GetDown(XRButton.PrimaryTouchpad);

    /// <summary>The active controller's touchpad was touched this frame.</summary>
    public bool GearTouchedPad() => XRInput.GetDown(XRButton.SecondaryTouchpad);

    /// <summary>
    /// Updates and returns the screen direction in which the pointing point (one unit along the controller) moved
    /// since the last call: 0 up, 90 right, 180 down, 270 left. A controller pointing sideways or backwards, or a
    /// move of 10 pixels or less, keeps the last angle.
    /// </summary>
    public float CalculateDirectionAngle()
    {
        m_PosLast = m_PosCurrent;
        var forward = ControllerForward;
        var point = ControllerPosition + forward;
        if (m_PlayerCamera != null)
            m_PosCurrent = m_PlayerCamera.WorldToScreenPoint(point);
        if (Vector3.Dot(CameraTransform.Forward, forward) <= 0f)
            return m_LastDirectionAngle;
        m_DrawDirection = m_PosCurrent - m_PosLast;
        if (m_DrawDirection.Length() > MIN_DRAW_PIXELS)
        {
            var direction = Vector3.Normalize(m_DrawDirection);
            var angle = MathF.Atan2(direction.X, direction.Y) * 57.29578f;
            if (angle < 0f)
                angle += 360f;
            else if (angle > 360f)
                angle -= 360f;
            m_LastDirectionAngle = angle;
        }
        return m_LastDirectionAngle;
    }

    public Quaternion GetRelativeDirection() => XRInput.GetLocalControllerRotation();

    public Vector3 GetLocalAcceleration() => XRInput.GetLocalControllerAcceleration();

    public Vector3 GetLocalVelocity() => XRInput.GetLocalControllerVelocity();

    public Vector3 GetLocalPosition() => XRInput.GetLocalControllerPosition();

    public Vector3 GetLocalAngularVelocity() => XRInput.GetLocalControllerAngularVelocity();

    /// <summary>The hand anchor of the first connected remote, left before right, or null.</summary>
    private Transform? ConnectedAnchor()
    {
        if (m_CameraRig == null)
            return null;
        Transform? anchor = null;
        if (XRInput.IsControllerConnected(XRController.LTrackedRemote))
            anchor = m_CameraRig.LeftHandAnchor;
        else if (XRInput.IsControllerConnected(XRController.RTrackedRemote))
            anchor = m_CameraRig.RightHandAnchor;
        return anchor != null ? anchor : null;
    }

    private void SetControllers(bool active)
    {
        foreach (var controller in m_Controllers)
        {
            if (controller != null)
                controller.GameObject.SetActive(active);
        }
    }
}
