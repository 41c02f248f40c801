using System.Collections;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using Gun.States;
using Player;
using QuarlFramework.Core.GenericStateMachine;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;
using VRInteraction;

namespace Gun;

/// <summary>
/// A gun: fires bullets along the aim, counts its magazine, reloads, dry-fires when empty and tells the player
/// channel about it. A player's gun runs the gun states; an enemy's gun (no player manager) only fires when told
/// to with <see cref="Shoot(Vector3)"/>.
/// </summary>
[ContentType]
public class GunController : GameEntity, IContentValidated
{
    public const string TRIGGER_SHOOT = "Shoot";
    public const string TRIGGER_RELOAD = "Reload";
    public const string TRIGGER_OUTRO = "Outro";
    public const string SOUND_DRY_FIRE = "AutoFriendGunDryFire";

    private static readonly WaitForSeconds s_outroTime = new(2.7f);
    private static readonly Collider[] s_areaColliders = new Collider[64];

    [NonSerialized] protected PlayerManager? m_PlayerManager;
    public Transform? m_GunPoint;
    public LineRenderer? m_Trace;
    public GameObject? m_MuzzleFlashTemplate;
    public Animator? m_AnimatorController;
    public LayerMask m_RaycastExclusionLayers;
    public GunBullet? m_BulletTemplate;
    public bool m_PlayerGun = true;
    public float m_Damage;
    public int m_FireRate = 600;
    public int m_Ammo = 12;
    public bool m_AutoReload = true;
    public float m_DamageDistance = 100f;
    public GunAim? m_AimTemplate;
    public float m_LerpRate = 11f;
    public bool m_AreaHit;
    public float m_AreaHitRadius = 5f;
    [SerializeField] protected int m_CurrentAmmo;
    [NonSerialized] protected RaycastHit m_CurrentHit;
    [NonSerialized] protected Vector3 m_CurrentDirection;
    [NonSerialized] protected GameObject? m_MuzzleFlash;
    [NonSerialized] protected VFXPlayer? m_MuzzleVFXPlayer;
    [NonSerialized] protected GunAim? m_Aim;
    [NonSerialized] public Transform transform = null!;
    [NonSerialized] protected bool m_SendShootCall;
    [NonSerialized] protected List<FsmEventCall>? m_GunShotEventCaller;
    [NonSerialized] protected PooledObject? m_Pooled;
    [NonSerialized] protected bool m_Active;
    [NonSerialized] protected bool m_Swiped;
    [NonSerialized] protected bool m_Tapped;
    [NonSerialized] private VRInput? m_Input;

    /// <summary>Shot listeners: mission machines told, one a frame, that a shot was fired.</summary>
    public List<FsmEventCall> GunShotEventCaller => m_GunShotEventCaller ??= new List<FsmEventCall>(16);

    public bool IsReloading => GetCurrentState() is GunReloading;

    public int CurrentAmmo => m_CurrentAmmo;

    public bool Active => m_Active;

    public PlayerManager? PlayerManager => m_PlayerManager;

    public RaycastHit CurrentHit => m_CurrentHit;

    public GameObject? MuzzleFlash => m_MuzzleFlash;

    public GunAim? Aim => m_Aim;

    /// <summary>The muzzle: where bullets start; the gun itself when the template names none.</summary>
    public Transform GunPoint => m_GunPoint ?? transform;

    // The fire rate divides a minute into the wait between shots: a rate of 0 would never let the gun fire again.
    public void ValidateContent(IContentProblems problems)
    {
        if (m_FireRate <= 0)
            problems.Report(nameof(m_FireRate), $"the fire rate is shots per minute and must be above 0, found {m_FireRate}");
    }

    protected override void Awake()
    {
        base.Awake();
        transform = Transform;
        m_Pooled = GetComponent<PooledObject>();
    }

    public virtual void Init(PlayerManager? manager)
    {
        // Selecting the gun again starts over: a fresh listener list, a full magazine, the intro.
        m_GunShotEventCaller = new List<FsmEventCall>(16);
        m_SendShootCall = false;
        m_PlayerManager = manager;
        InitAim();
        m_CurrentAmmo = m_Ammo;
        if (manager != null)
        {
            Unsubscribe();
            m_Input = manager.Camera?.Input;
            if (m_Input != null)
            {
                m_Input.OnSwipe += OnSwipe;
                m_Input.OnClick += OnTap;
            }
            SetState(new GunIntro());
        }
        // One flash per gun: a gun selected again keeps the one it has.
        if (m_MuzzleFlashTemplate != null && m_MuzzleFlash == null)
        {
            var muzzle = GunPoint;
            m_MuzzleFlash = SceneManager.Instance?.Pool?.InstantiatePooledObject(m_MuzzleFlashTemplate, muzzle.Position, muzzle.Rotation, muzzle);
            m_MuzzleVFXPlayer = m_MuzzleFlash?.GetComponent<VFXPlayer>();
            m_MuzzleFlash?.SetActive(false);
        }
    }

    /// <summary>Puts the gun away: no more input, the outro, then <paramref name="callback"/> 2.7 s later.</summary>
    public void Close(Action? callback)
    {
        m_Active = false;
        SetState(new GunOutro(callback));
    }

    /// <summary>The close routine of <see cref="GunOutro"/>; a gun switched off calls back at once.</summary>
    internal void StartClose(Action? callback)
    {
        if (!IsActiveAndEnabled)
        {
            DestroyAim();
            callback?.Invoke();
            return;
        }
        StartCoroutine(CloseRoutine(callback));
    }

    private IEnumerator CloseRoutine(Action? callback)
    {
        DestroyAim();
        Outro();
        yield return s_outroTime;
        callback?.Invoke();
    }

    public void Kill() => Unsubscribe();

    private void Unsubscribe()
    {
        if (m_Input == null)
            return;
        m_Input.OnSwipe -= OnSwipe;
        m_Input.OnClick -= OnTap;
        m_Input = null;
    }

    private void OnSwipe(VRInput.SwipeDirection direction) => m_Swiped = true;

    private void OnTap() => m_Tapped = true;

    protected override void Update()
    {
        UpdatePosition();
        if (m_Trace != null && m_PlayerManager?.Reticle is { } reticle)
        {
            m_Trace.PositionCount = 2;
            m_Trace.SetPosition(0, GunPoint.Position);
            m_Trace.SetPosition(1, reticle.Position);
        }
        if (m_SendShootCall)
        {
            // One listener a frame, the first each time: a served listener leaves the list when its state ends.
            var listeners = GunShotEventCaller;
            // A machine destroyed with its scene would hold the head of the list for ever and starve the rest.
            while (listeners.Count > 0 && (listeners[0].m_Fsm is not { } fsm || !fsm.IsAlive))
                listeners.RemoveAt(0);
            if (listeners.Count > 0)
                listeners[0].Send();
            else
                m_SendShootCall = false;
        }
    }

    // The swipe and tap of a frame are read by the state step during the updates, then dropped.
    protected override void LateUpdate()
    {
        m_Swiped = false;
        m_Tapped = false;
    }

    /// <summary>A player gun eases towards the hand controller's pose.</summary>
    public virtual void UpdatePosition()
    {
        if (!m_PlayerGun || m_PlayerManager?.Controller is not { } controller)
            return;
        var t = m_LerpRate * Time.DeltaTime;
        transform.Position = Vector3.Lerp(transform.Position, controller.ControllerPosition, t);
        transform.Rotation = Quaternion.Slerp(transform.Rotation, controller.ControllerRotation, Math.Clamp(t, 0f, 1f));
    }

    public virtual void Activate() => m_Active = true;

    public virtual void Deactivate() => m_Active = false;

    public virtual void AnimRecoil() => SetTrigger(TRIGGER_SHOOT);

    public virtual void AnimReload() => SetTrigger(TRIGGER_RELOAD);

    public void Outro() => SetTrigger(TRIGGER_OUTRO);

    private void SetTrigger(string trigger)
    {
        if (m_AnimatorController != null)
            m_AnimatorController.SetTrigger(trigger);
    }

    /// <summary>A shot is asked for this frame: the controller's trigger went down, or without it a click came.</summary>
    public virtual bool Triggerd()
    {
        if (!m_Active)
            return false;
        if (m_PlayerManager?.Controller is { ControllerConnected: true } controller)
            return controller.TriggerDown();
        return m_Tapped;
    }

    /// <summary>A reload is asked for this frame: the controller's touchpad, or without it a swipe or the R key.</summary>
    public bool ControllerTouchedPad()
    {
        if (!m_Active)
            return false;
        if (m_PlayerManager?.Controller is { ControllerConnected: true } controller)
            return controller.ControllerTouchedPad();
        return GameInput.GetKeyDown(Key.R) || m_Swiped;
    }

    public bool Tapped() => m_Tapped;

    public void EnableTrace(bool enable)
    {
        if (m_Trace != null)
            m_Trace.Enabled = enable;
    }

    public virtual void SetAmmoComplete(int ammo)
    {
        m_CurrentAmmo = ammo;
        if (ammo == 0)
            SetState(new GunEmpty());
    }

    public void Reload()
    {
        m_CurrentAmmo = m_Ammo;
        AnimReload();
    }

    public void DryShoot()
    {
        var at = m_PlayerManager?.Camera?.CameraTransform ?? transform;
        AudioSystem.Current.PlayAtTransform(SOUND_DRY_FIRE, at);
    }

    /// <summary>Fires from the muzzle along <paramref name="direction"/>, for guns without a reticle.</summary>
    public virtual void Shoot(Vector3 direction)
    {
        m_CurrentDirection = direction;
        Physics.Raycast(GunPoint.Position, direction, out m_CurrentHit, m_DamageDistance, ~m_RaycastExclusionLayers.Value);
        NowShoot();
    }

    /// <summary>Fires at what the reticle is on.</summary>
    public virtual void Shoot()
    {
        m_CurrentHit = m_PlayerManager?.Reticle?.CurrentHit ?? default;
        NowShoot();
    }

    public virtual void NowShoot()
    {
        m_SendShootCall = true;
        var origin = GunPoint.Position;
        var bullet = TakeBullet(origin);
        if (m_CurrentHit.Transform is { } hitTransform)
        {
            var time = bullet != null ? bullet.InitTrajectory(origin, m_CurrentHit.Point) : 0f;
            if (m_CurrentHit.Distance <= m_DamageDistance && hitTransform.GameObject.GetComponent<Hittable>() is { } target)
            {
                target.HitInTime(new Hittable.TimedHit(time, m_Damage, true, m_CurrentHit.Point, m_CurrentHit.Normal, bullet));
                if (target.m_Immortal && m_AreaHit)
                    AreaHitAround(m_CurrentHit.Point, time, bullet);
            }
        }
        else if (bullet != null)
        {
            bullet.InitTrajectory(origin, MissPoint(origin));
        }
        m_CurrentAmmo--;
        if (m_MuzzleVFXPlayer != null)
        {
            m_MuzzleVFXPlayer.GameObject.SetActive(true);
            m_MuzzleVFXPlayer.Play();
        }
    }

    /// <summary>Where a shot that hits nothing flies: along the reticle from the eye for a player gun.</summary>
    private Vector3 MissPoint(Vector3 origin)
    {
        if (m_PlayerGun && m_PlayerManager is { } player && player.Camera != null && player.Reticle != null)
            return player.Camera.CameraTransform.Position + player.Reticle.Forward * m_DamageDistance;
        return origin + m_CurrentDirection * m_DamageDistance;
    }

    private GunBullet? TakeBullet(Vector3 origin)
    {
        if (m_BulletTemplate == null)
            return null;
        var copy = SceneManager.Instance?.Pool?.InstantiatePooledObject(m_BulletTemplate.GameObject, origin, transform.Rotation, null);
        return copy?.GetComponent<GunBullet>();
    }

    /// <summary>A hit on an immortal target splashes onto every target within the radius, with no surface point.</summary>
    private void AreaHitAround(Vector3 point, float time, GunBullet? bullet)
    {
        var count = Physics.OverlapSphereNonAlloc(point, m_AreaHitRadius, s_areaColliders);
        for (var i = 0; i < count; i++)
        {
            var collider = s_areaColliders[i];
            s_areaColliders[i] = null!;
            if (collider.GameObject.GetComponent<Hittable>() is { } other)
                other.HitInTime(new Hittable.TimedHit(time, m_Damage, false, Vector3.Zero, Vector3.Zero, bullet));
        }
    }

    public void InitAim()
    {
        if (m_AimTemplate == null || m_Aim != null)
            return;
        if (m_PlayerManager == null)
        {
            Debug.LogWarning("A gun without a player has no sight; " + Name + " names one.");
            return;
        }
        var copy = SceneManager.Instance?.Pool?.InstantiatePooledObject(m_AimTemplate.GameObject, Vector3.Zero, Quaternion.Identity, null);
        m_Aim = copy?.GetComponent<GunAim>();
        if (m_Aim == null)
            return;
        m_Aim.Init(m_PlayerManager);
        m_PlayerManager.Reticle?.Hide();
    }

    public void DestroyAim()
    {
        if (m_Aim == null)
            return;
        if (m_Aim.GetComponent<PooledObject>() is { } pooled)
            SceneManager.Instance?.Pool?.DestroyPooledObject(pooled);
        m_Aim = null;
        m_PlayerManager?.Reticle?.Show();
    }

    /// <summary>Posts a gun event with no payload on the player channel.</summary>
    internal static void Dispatch(string eventId) =>
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, eventId, null);
}
