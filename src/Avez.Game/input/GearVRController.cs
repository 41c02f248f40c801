using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Player.GameCamera;

namespace Player.ControllerHandler;

/// <summary>
/// The hand controller: whether one is connected, where it points, and its visible model. Reading the tracked
/// remote and the swing direction arrives with the input work.
/// </summary>
[ContentType]
public class GearVRController : Behaviour
{
    public List<GameObject> m_Controllers = new();
    public Transform? m_ControllerAnchor;
    public bool m_ControllerConnected;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private Avez.Engine.Rendering.Camera? m_PlayerCamera;
    [NonSerialized] private Transform? m_PlayerCameraTransform;

    public bool ControllerConnected => m_ControllerConnected;

    /// <summary>The pointing direction in world space; zero without a connected controller.</summary>
    public Vector3 ControllerForward =>
        m_ControllerConnected && m_ControllerAnchor != null ? Vector3.Transform(Vector3.UnitZ, m_ControllerAnchor.Rotation) : Vector3.Zero;

    public void Init(PlayerManager manager)
    {
        m_PlayerManager = manager;
        var camera = manager.Camera;
        m_PlayerCamera = camera?.Camera;
        m_PlayerCameraTransform = camera?.CameraTransform;
        ShowController();
    }

    public void ShowController() => SetControllers(true);

    public void HideController() => SetControllers(false);

    private void SetControllers(bool active)
    {
        foreach (var model in m_Controllers)
        {
            if (model != null)
                model.SetActive(active);
        }
    }
}
