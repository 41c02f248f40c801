using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Player;
using SceneFlow;

namespace VRInteraction;

/// <summary>
/// Raises <see cref="OnLess"/> when the gaze (the direction from the camera through the reticle) comes within
/// <see cref="m_Angles"/> degrees of this object, and <see cref="OnGreater"/> when it leaves that cone again;
/// each once per crossing.
/// </summary>
[ContentType]
public class VRProximityEvent : Behaviour
{
    public SceneEvent OnLess = new();
    public SceneEvent OnGreater = new();

    /// <summary>Half-angle of the cone around the gaze, degrees.</summary>
    public float m_Angles = 10f;
    [NonSerialized] public bool m_Active;
    [NonSerialized] private bool m_Less;
    [NonSerialized] public Transform transform = null!;
    [NonSerialized] private Transform? m_CameraTransform;

    public bool IsLess => m_Less;

    protected override void Awake()
    {
        transform = Transform;
        m_CameraTransform = Player()?.Camera?.CameraTransform;
    }

    protected override void OnEnable() => m_Active = true;

    protected override void Update()
    {
        if (!m_Active)
            return;
        var player = Player();
        var reticle = player?.Reticle;
        // A scene object wakes before the scene manager has made the player: find the camera once it exists.
        if (m_CameraTransform == null)
            m_CameraTransform = player?.Camera?.CameraTransform;
        if (m_CameraTransform == null || reticle == null)
            return;
        var toObject = transform.Position - m_CameraTransform.Position;
        if (toObject == Vector3.Zero)
            return;
        var angle = VectorMath.Angle(Vector3.Normalize(toObject), reticle.Forward);
        if (angle < m_Angles && !m_Less)
        {
            m_Less = true;
            OnLess.Invoke();
        }
        else if (angle >= m_Angles && m_Less)
        {
            m_Less = false;
            OnGreater.Invoke();
        }
    }

    private static PlayerManager? Player() => SceneManager.Instance?.Player;
}
