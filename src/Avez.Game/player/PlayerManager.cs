using System.Collections;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Tweening;
using Avez.Engine.XR;
using Duel;
using Gun;
using Navigation;
using Player.Cockpit;
using Player.ControllerHandler;
using Player.GameCamera;
using Player.Save;
using Player.Score;
using Player.States;
using QuarlFramework.Core.GenericStateMachine;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;
using UI;

namespace Player;

/// <summary>
/// The root of the player: the hub through which the game reaches the camera rig, the hand controller, the
/// reticle, the cockpit, the UI, the weapon in hand, the score and the save. Its current state is one of the
/// player modes. One player lives for the whole run and survives scene changes.
/// </summary>
[ContentType]
public class PlayerManager : GameEntity
{
    public enum PlayerState
    {
        SelfMode = 0,
        SelfGunMode = 1,
        AutoMode = 2,
        AutoGunMode = 3,
        DuelMode = 4,
        AutoMenuMode = 5,
    }

    private static readonly WaitForSeconds s_berserkFirstWait = new(2f);
    private static readonly WaitForSeconds s_berserkSecondWait = new(8f);
    private static readonly WaitForSeconds s_swordCloseWait = new(1.5f);

    public CameraController? m_Camera;
    public GearVRController? m_Controller;
    public ReticleController? m_Reticle;
    public HeightController m_HeightController = new();
    public ScoreController m_ScoreController = new();
    public GameObject? m_CockpitTemplate;
    public SaveController m_SaveController = new();
    public string m_DestructionAudioEvent = "";
    public string m_GunShotEvent = "";
    public GameObject? m_UITemplate;
    public PlayerState m_State;
    public GameObject? m_SwordTemplate;
    public GameObject? m_SelfGunTemplate;
    public GameObject? m_AutoGunTemplate;
    public int m_RobotHealth = 100;
    [NonSerialized] private SwordController? m_CurrentSword;
    [NonSerialized] private GunController? m_CurrentGun;
    [NonSerialized] private CockpitController? m_CockpitController;
    [NonSerialized] private Hittable? m_PlayerHittable;
    [NonSerialized] private UIManager? m_UIManager;
    [NonSerialized] private bool m_Initialized;
    [NonSerialized] private Coroutine? m_SwordClose;

    /// <summary>The one live player of the running game, or null.</summary>
    public static PlayerManager? instance
    {
        get
        {
            var holder = EngineLoop.CurrentOrNull?.GetService<Holder>();
            return holder?.Player != null ? holder.Player : null;
        }
        set => EngineLoop.Current.GetOrAddService<Holder>().Player = value;
    }

    public bool IsOnGunMode => GetCurrentState() is SelfGunMode or AutoGunMode;

    public bool IsSelfMode => GetCurrentState() is SelfMode;

    /// <summary>What stands for the player as a target now: its own on foot, the cockpit's otherwise.</summary>
    public Hittable? CurrentHittable => IsSelfMode ? m_PlayerHittable : m_CockpitController?.CockpitHittable;

    public bool Initialized => m_Initialized;

    public UIManager? GetUIManager => m_UIManager;

    public CameraController? Camera => m_Camera;

    public GearVRController? Controller => m_Controller;

    public ReticleController? Reticle => m_Reticle;

    public HeightController Height => m_HeightController;

    public ScoreController Score => m_ScoreController;

    public SaveController Save => m_SaveController;

    public CockpitController? Cockpit => m_CockpitController;

    public GunController? CurrentGun => m_CurrentGun;

    public SwordController? CurrentSword => m_CurrentSword;

    protected override void Awake()
    {
        var live = instance;
        if (live != null && live != this)
        {
            Destroy(GameObject);
            return;
        }
        base.Awake();
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        Kill();
        if (instance == this)
            instance = null;
    }

    public void Init()
    {
        if (m_Initialized)
            return;
        m_Camera?.Init(this);
        m_Controller?.Init(this);
        m_Reticle?.Init(this);
        m_HeightController.Init(this);
        m_SaveController.Init();
        m_RobotHealth = m_SaveController.RobotHealth;
        m_PlayerHittable = GetComponent<Hittable>();
        InitCockpit();
        SetState(new DefaultState());
        SetState(m_State);
        if (m_UIManager == null)
        {
            m_UIManager = FindObjectOfType<UIManager>();
            if (m_UIManager == null && m_UITemplate != null)
            {
                var ui = Instantiate(m_UITemplate, Vector3.Zero, Quaternion.Identity);
                ui.Name = "UI";
                m_UIManager = ui.GetComponent<UIManager>();
            }
        }
        m_UIManager?.Init();
        m_Initialized = true;
    }

    public void InitCockpit()
    {
        if (m_CockpitTemplate == null)
            return;
        m_CockpitController = Instantiate(m_CockpitTemplate).GetComponent<CockpitController>();
        m_CockpitController?.Init(this);
    }

    /// <summary>Drops the gun and puts the player in its neutral state; used when a new scene finds this player.</summary>
    public void ResetSystem()
    {
        if (m_CurrentGun != null)
            m_CurrentGun.Kill();
        SetState(new DefaultState());
    }

    /// <summary>Unhooks the reticle and the UI; does nothing before the player was initialised.</summary>
    public void Kill()
    {
        // A stroke sequence cannot outlive the player's shutdown: the world goes back to normal speed.
        SceneManager.Instance?.DuelManager?.Abort();
        if (!m_Initialized)
            return;
        m_Reticle?.Kill();
        m_UIManager?.Kill();
    }

    /// <summary>Changes mode: a fresh mode object of the matching kind, even when the same mode is current.</summary>
    public void SetState(PlayerState state)
    {
        if (state == m_State && GetCurrentState() is null)
            return;
        m_State = state;
        State? mode = state switch
        {
            PlayerState.SelfMode => new SelfMode(),
            PlayerState.SelfGunMode => new SelfGunMode(),
            PlayerState.AutoMode => new AutoMode(),
            PlayerState.AutoGunMode => new AutoGunMode(),
            PlayerState.DuelMode => new DuelMode(),
            PlayerState.AutoMenuMode => new AutoMenuMode(),
            _ => null,
        };
        if (mode is not null)
            SetState(mode);
    }

    /// <summary>Takes a copy of <paramref name="gunTemplate"/> from the scene's pools at the cockpit's gun anchor unless a gun is in hand, then initialises the gun in hand.</summary>
    public void SelectGun(GameObject? gunTemplate)
    {
        if (m_CurrentGun == null)
        {
            if (gunTemplate == null)
            {
                Debug.LogError("The player has no gun template for this mode.");
                return;
            }
            var anchor = m_CockpitController != null ? m_CockpitController.GunPosition : Transform;
            var copy = SceneManager.Instance?.Pool?.InstantiatePooledObject(gunTemplate, anchor.Position, anchor.Rotation, null);
            m_CurrentGun = copy?.GetComponent<GunController>();
            if (m_CurrentGun == null)
                return;
        }
        m_CurrentGun.Init(this);
    }

    /// <summary>Puts the gun away: it holsters itself, then goes back to its pool.</summary>
    public void UnselectGun()
    {
        var gun = m_CurrentGun;
        m_CurrentGun = null;
        if (gun == null)
            return;
        gun.Close(() =>
        {
            gun.Kill();
            var pooled = gun.GetComponent<PooledObject>();
            if (pooled is not null)
                SceneManager.Instance?.Pool?.DestroyPooledObject(pooled);
        });
    }

    public void SelectSword()
    {
        // Back in the duel before the sword was put away: it stays in hand.
        if (m_SwordClose is not null)
            StopCoroutine(m_SwordClose);
        m_SwordClose = null;
        if (m_CurrentSword == null)
        {
            if (m_SwordTemplate == null)
            {
                Debug.LogError("The player has no sword template.");
                return;
            }
            var anchor = m_CockpitController != null ? m_CockpitController.GunPosition : Transform;
            var copy = SceneManager.Instance?.Pool?.InstantiatePooledObject(m_SwordTemplate, anchor.Position, anchor.Rotation, null);
            m_CurrentSword = copy?.GetComponent<SwordController>();
            if (m_CurrentSword == null)
                return;
        }
        m_CurrentSword.Init(this);
    }

    public void UnselectSword() => m_CurrentSword = null;

    /// <summary>Lowers the sword's arm at once and puts the sword away 1.5 s later.</summary>
    internal void CloseSword()
    {
        if (m_CurrentSword == null)
            return;
        m_CurrentSword.ShowArm(false);
        if (m_SwordClose is not null)
            StopCoroutine(m_SwordClose);
        m_SwordClose = StartCoroutine(CloseSwordRoutine());
    }

    private IEnumerator CloseSwordRoutine()
    {
        yield return s_swordCloseWait;
        m_SwordClose = null;
        if (m_CurrentSword != null)
            m_CurrentSword.DestroySword();
        m_CurrentSword = null;
    }

    /// <summary>Damage feedback: the damage event, a red flash and a small shake.</summary>
    public void HitDamage()
    {
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_DAMAGE, new PlayerMessageEvent(CurrentHittable));
        if (m_Camera?.FadeScreen is { } fade)
        {
            fade.SetColor(new Color(1f, 0f, 0f, 0.2f));
            fade.FadeToColor(new Color(1f, 0f, 0f, 0f), 0.2f, null);
        }
        Shake(0.5f, 0.01f, 10);
    }

    public void SetHealth(float health, float damage)
    {
        var target = CurrentHittable;
        if (target != null)
        {
            target.SetHealth(health);
            if (damage > 0f)
                target.SetHitDamage(damage);
        }
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_DAMAGE, new PlayerMessageEvent(target));
    }

    /// <summary>Shakes the camera rig's position, fading out, on scaled time.</summary>
    public void Shake(float duration, float strength, int vibrato)
    {
        if (m_Camera != null)
            m_Camera.Transform.TweenShakePosition(duration, strength, vibrato, 90f, false, true);
    }

    public void BerserkModeStart(int damage, Action? startCallback, Action? finishCallback)
    {
        if (GetCurrentState() is AutoGunMode)
            SetState(PlayerState.AutoMode);
        else if (GetCurrentState() is SelfGunMode)
            SetState(PlayerState.SelfMode);
        m_RobotHealth = Math.Max(m_RobotHealth - damage, 0);
        m_SaveController.RobotHealth = m_RobotHealth;
        m_UIManager?.HideNotifications();
        if (m_Camera != null)
            m_Camera.StartCoroutine(m_Camera.ShowGlitchRoutine());
        void StartRoutine()
        {
            if (IsAlive && IsActiveAndEnabled)
                StartCoroutine(BerserkRoutine(startCallback, finishCallback));
        }

        if (m_CockpitController != null)
            m_CockpitController.FadeCockpitToBlack(StartRoutine);
        else
            StartRoutine();
    }

    private IEnumerator BerserkRoutine(Action? startCallback, Action? finishCallback)
    {
        startCallback?.Invoke();
        m_UIManager?.FadeScreen?.SetColor(Color.Black);
        m_CockpitController?.CockpitHittable?.SetHealth(1f);
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_RESTORE_DAMAGE, null);
        yield return s_berserkFirstWait;
        m_UIManager?.ShowNotification(UIManager.UINotificationType.Status,
            m_RobotHealth.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", false);
        yield return s_berserkSecondWait;
        m_UIManager?.FadeScreen?.FadeToTransparent(1f);
        m_UIManager?.HideNotifications();
        BerserkModeEnd();
        finishCallback?.Invoke();
    }

    public void BerserkModeEnd()
    {
        if (m_CockpitController != null)
        {
            m_CockpitController.SetCockpitMode(CockpitController.CockpitMode.Idle);
            m_CockpitController.FadeCockpitToTransparent();
        }
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_BERSERK_MODE_OFF, null);
        if (m_Camera?.FadeScreen is { } fade && m_CockpitController?.m_CockpitFadeSphere is { } sphere)
            fade.FadeCustomMaterialToColor(sphere, Color.Clear, 1f, null);
    }

    /// <summary>Puts the player at the waypoint, facing its way; recentres the headset when the waypoint asks.</summary>
    public void MoveToWaypoint(Waypoint waypoint)
    {
        Transform.Position = waypoint.Transform.Position;
        var forward = waypoint.Transform.Forward;
        if (forward != Vector3.Zero)
            Transform.Rotation = Rotations.LookRotation(forward);
        if (waypoint.m_Recenter)
            XRHeadset.Recenter();
    }

    /// <summary>The live player of one game loop.</summary>
    public sealed class Holder
    {
        public PlayerManager? Player;
    }
}
