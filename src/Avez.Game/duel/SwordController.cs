using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Player;
using Player.Cockpit;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Duel;

/// <summary>
/// The player's sword arm: it follows the cockpit's weapon mount, lowers while a stroke sequence runs, and draws a
/// slash trail across the view at every delivered stroke, rolled to the stroke's direction. It holds one trail and
/// one set of duel-channel listeners while it is out, and gives both back when it returns to its pool.
/// </summary>
[ContentType]
public class SwordController : Behaviour
{
    public const string PARAM_ON = "On";
    public const string TRIGGER_SLICE = "Slice";

    public GameObject? m_SwordTrailTemplate;
    [NonSerialized] private GameObject? m_SwordTrail;
    [NonSerialized] private Animator? m_SwordTrailAnimator;
    public Animator? m_AnimatorController;
    public float m_LerpSpeed = 5f;
    [NonSerialized] private PlayerManager? m_PlayerManager;
    [NonSerialized] private CockpitController? m_Cockpit;
    [NonSerialized] private PooledObject? m_Pooled;
    [NonSerialized] public Transform transform = null!;
    [NonSerialized] private bool m_ArmShown;
    [NonSerialized] private bool m_Listening;

    public bool ArmShown => m_ArmShown;

    public GameObject? SwordTrail => m_SwordTrail;

    protected override void Awake() => transform = Transform;

    /// <summary>Called at every selection of the sword; a sword already set up keeps its trail and its listeners.</summary>
    public void Init(PlayerManager manager)
    {
        m_PlayerManager = manager;
        if (m_SwordTrailTemplate != null && m_SwordTrail == null)
        {
            m_SwordTrail = SceneManager.Instance?.Pool?.InstantiatePooledObject(m_SwordTrailTemplate, Transform.Position, Transform.Rotation, null);
            m_SwordTrailAnimator = m_SwordTrail != null ? m_SwordTrail.GetComponentInChildren<Animator>() : null;
        }
        m_Pooled = GetComponent<PooledObject>();
        if (m_Listening)
            return;
        var messaging = MessagingManager.Instance;
        messaging.CreateChannel(DuelMessageEvent.DUEL_MESSAGE_CHANNEL);
        messaging.RegisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_DRAW, ShowSwordTrail);
        messaging.RegisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_START, DuelStart);
        messaging.RegisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_END, DuelEnd);
        m_Listening = true;
    }

    public void SetCockpit(CockpitController cockpit) => m_Cockpit = cockpit;

    public void ShowArm(bool visible)
    {
        m_ArmShown = visible;
        if (m_AnimatorController != null && m_AnimatorController.IsInitialized)
            m_AnimatorController.SetBool(PARAM_ON, visible);
    }

    /// <summary>Follows the weapon mount on game time, so the arm lags in the duel's slow motion.</summary>
    protected override void Update()
    {
        if (m_Cockpit == null)
            return;
        var t = Math.Clamp(m_LerpSpeed * Time.DeltaTime, 0f, 1f);
        transform.Position = Vector3.Lerp(transform.Position, m_Cockpit.GunPosition.Position, t);
        var forward = Vector3.Lerp(transform.Forward, m_Cockpit.Forward, t);
        if (forward.LengthSquared() > 1e-8f)
            transform.Rotation = Rotations.LookRotation(Vector3.Normalize(forward));
    }

    public void DuelStart(SimpleEvent? evt) => ShowArm(false);

    public void DuelEnd(SimpleEvent? evt) => ShowArm(true);

    /// <summary>Shows the slash across the view, level for a stroke to the right and rolled by the stroke's angle otherwise.</summary>
    public void ShowSwordTrail(SimpleEvent? evt)
    {
        if (m_SwordTrail == null || evt is not DuelMessageEvent draw)
            return;
        var camera = (m_PlayerManager != null ? m_PlayerManager : PlayerManager.instance)?.Camera;
        if (camera != null)
        {
            var eye = camera.CameraTransform;
            m_SwordTrail.Transform.SetPositionAndRotation(eye.Position, eye.Rotation * Rotations.Euler(0f, 0f, -(draw.m_DrawAngle - 90f)));
        }
        if (m_SwordTrailAnimator != null && m_SwordTrailAnimator.IsInitialized)
            m_SwordTrailAnimator.SetTrigger(TRIGGER_SLICE);
    }

    /// <summary>Goes back to the sword's pool (or is switched off when it has none).</summary>
    public void DestroySword()
    {
        var pooled = m_Pooled ?? GetComponent<PooledObject>();
        if (pooled?.Pool is { IsAlive: true } && SceneManager.Instance?.Pool is { } pools)
            pools.DestroyPooledObject(pooled);
        else
            GameObject.SetActive(false);
    }

    /// <summary>Back in the pool, or going with its scene: the listeners and the trail are given back.</summary>
    protected override void OnDisable()
    {
        if (m_Listening && MessagingManager.Instance is { } messaging)
        {
            messaging.UnregisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_DRAW, ShowSwordTrail);
            messaging.UnregisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_START, DuelStart);
            messaging.UnregisterEvent(DuelMessageEvent.DUEL_MESSAGE_CHANNEL, DuelMessageEvent.EVENT_DUEL_END, DuelEnd);
        }
        m_Listening = false;
        var trail = m_SwordTrail;
        m_SwordTrail = null;
        m_SwordTrailAnimator = null;
        if (trail != null && trail.GetComponent<PooledObject>() is { Pool: { IsAlive: true } } pooledTrail && pooledTrail.GameObject.ActiveSelf)
            pooledTrail.Pool.Destroy(pooledTrail);
    }
}
