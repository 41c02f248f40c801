using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Player.Cockpit;

namespace Gun;

/// <summary>
/// The vehicle gun. It rides on the cockpit's gun anchor and turns by itself: an enemy that passes under the reticle
/// locks it, and the barrel points at that enemy, pulled a little towards the player's aim, while the enemy stays
/// roughly ahead of the vehicle and of the view. After a shot it holds the shot's direction for a moment. It keeps the
/// cockpit's ammunition display up to date.
/// </summary>
[ContentType]
public class AutoGunController : GunController
{
    /// <summary>How long the barrel keeps a shot's direction before it looks for its target again.</summary>
    public const float SHOOT_DIRECTION_TIME = 0.7f;

    /// <summary>Largest share of the player's aim in the barrel's direction.</summary>
    public const float MAX_FOLLOW_AIM = 0.3f;

    // The lock holds while the blended aim stays within these of the view (about 25.8 degrees), of the reticle's
    // direction (about 53.1 degrees) and of the vehicle's heading.
    public const float LOCK_VIEW_DOT = 0.9f;
    public const float LOCK_RETICLE_DOT = 0.6f;
    public const float LOCK_HEADING_ANGLE = 40f;

    [NonSerialized] private CockpitController? m_Cockpit;
    public float m_LerpSpeed = 5f;
    [NonSerialized] private Transform? m_EnemyOnAim;
    [NonSerialized] private Vector3 m_ArmForward = Vector3.UnitZ;
    [NonSerialized] private float m_ShootDirectionTime;
    public float m_FollowAim = MAX_FOLLOW_AIM;

    /// <summary>Raised at the start of every shot of this gun; a hook for effects.</summary>
    public event Action? AutoShot;

    public CockpitController? Cockpit => m_Cockpit;

    /// <summary>The enemy the gun is locked onto, or null.</summary>
    public Transform? EnemyOnAim => m_EnemyOnAim;

    /// <summary>The barrel's own target direction, before the player's aim is blended in.</summary>
    public Vector3 ArmForward => m_ArmForward;

    public float ShootDirectionTime => m_ShootDirectionTime;

    /// <summary>
    /// Attaches the gun to the cockpit: it is put on the gun anchor along the vehicle's heading at once (the per-frame
    /// placement only eases it from there) and the cockpit shows its ammunition.
    /// </summary>
    public void SetCockpit(CockpitController cockpit)
    {
        m_Cockpit = cockpit;
        m_EnemyOnAim = null;
        m_ShootDirectionTime = 0f;
        m_ArmForward = cockpit.Forward;
        Transform.Position = cockpit.GunPosition.Position;
        if (m_ArmForward != Vector3.Zero)
            Transform.Forward = m_ArmForward;
        ShowAmmoOnCockpit();
    }

    /// <summary>Places and turns the gun for this frame from the player's reticle and view.</summary>
    public override void UpdatePosition()
    {
        var reticle = m_PlayerManager?.Reticle;
        var view = m_PlayerManager?.Camera is { } camera ? camera.CameraTransform.Forward : Transform.Forward;
        UpdatePosition(reticle != null ? reticle.CurrentHit : default, reticle != null ? reticle.Forward : view, view, Time.DeltaTime);
    }

    /// <summary>
    /// One frame of the lock and the placement: <paramref name="currentHit"/> is what the reticle rests on,
    /// <paramref name="reticleForward"/> the player's aim and <paramref name="viewForward"/> the camera's forward.
    /// </summary>
    public void UpdatePosition(RaycastHit currentHit, Vector3 reticleForward, Vector3 viewForward, float deltaTime)
    {
        // Still under the reticle: locked again this frame, even if the tests below dropped it the frame before.
        if (currentHit.Collider is { } collider && collider.GameObject.Tag.Contains("Enemy/", StringComparison.Ordinal))
            m_EnemyOnAim = collider.Transform;

        m_ShootDirectionTime -= deltaTime;
        if (m_ShootDirectionTime <= 0f)
            Reevaluate(reticleForward, viewForward);

        var step = deltaTime * m_LerpSpeed;
        if (m_Cockpit != null)
            Transform.Position = Vector3.Lerp(Transform.Position, m_Cockpit.GunPosition.Position, step);
        var turned = Vector3.Lerp(Transform.Forward, BlendedAim(reticleForward), Math.Clamp(step, 0f, 1f));
        if (turned.LengthSquared() > 1e-8f)
            Transform.Forward = turned;
    }

    private void Reevaluate(Vector3 reticleForward, Vector3 viewForward)
    {
        if (m_EnemyOnAim != null && m_EnemyOnAim.GameObject.ActiveInHierarchy)
        {
            var toEnemy = m_EnemyOnAim.Position - Transform.Position;
            if (toEnemy.LengthSquared() > 1e-8f)
                m_ArmForward = Vector3.Normalize(toEnemy);
            var heading = m_Cockpit != null ? m_Cockpit.Forward : viewForward;
            m_FollowAim = MathF.Min(MAX_FOLLOW_AIM, Vector3.Dot(reticleForward, heading));
            var blended = BlendedAim(reticleForward);
            if (Vector3.Dot(blended, viewForward) < LOCK_VIEW_DOT
                || Vector3.Dot(blended, reticleForward) < LOCK_RETICLE_DOT
                || VectorMath.Angle(blended, heading) > LOCK_HEADING_ANGLE)
                m_EnemyOnAim = null;
        }
        else
        {
            // An enemy gone back to its pool is no target.
            m_EnemyOnAim = null;
            if (m_Cockpit != null)
                m_ArmForward = m_Cockpit.Forward;
        }
    }

    /// <summary>The barrel's direction pulled towards the player's aim; a negative share leaves it as it is.</summary>
    private Vector3 BlendedAim(Vector3 reticleForward) =>
        Vector3.Lerp(m_ArmForward, reticleForward, Math.Clamp(m_FollowAim, 0f, 1f));

    /// <summary>
    /// The auto gun's start of a shot, before the player gun's firing along the reticle's hit: <see cref="AutoShot"/>,
    /// then the barrel turns halfway to the reticle at once.
    /// </summary>
    public void BeginShot(Vector3 reticleForward)
    {
        AutoShot?.Invoke();
        var turned = Vector3.Lerp(Transform.Forward, reticleForward, 0.5f);
        if (turned.LengthSquared() > 1e-8f)
            Transform.Forward = turned;
    }

    /// <summary>
    /// The auto gun's end of a shot, after the firing: the cockpit shows the ammunition left, the lock is dropped and the
    /// barrel holds the shot's direction for <see cref="SHOOT_DIRECTION_TIME"/>.
    /// </summary>
    public void EndShot(Vector3 reticleForward)
    {
        ShowAmmoOnCockpit();
        m_EnemyOnAim = null;
        m_ArmForward = reticleForward;
        m_ShootDirectionTime = SHOOT_DIRECTION_TIME;
    }

    public void ShowAmmoOnCockpit() => m_Cockpit?.SetAmmo(m_CurrentAmmo, m_Ammo);

    /// <summary>Fires as a player gun does, between the auto gun's own start and end of a shot.</summary>
    public override void Shoot()
    {
        var reticleForward = m_PlayerManager?.Reticle is { } reticle ? reticle.Forward : Transform.Forward;
        BeginShot(reticleForward);
        base.Shoot();
        EndShot(reticleForward);
    }

    public override void SetAmmoComplete(int ammo)
    {
        base.SetAmmoComplete(ammo);
        m_Cockpit?.SetAmmo(ammo, m_Ammo);
    }

    public override void AnimReload()
    {
        base.AnimReload();
        m_Cockpit?.SetCockpitMode(CockpitController.CockpitMode.Reload);
    }

    public override void Activate()
    {
        base.Activate();
        if (m_Cockpit == null)
            return;
        ShowAmmoOnCockpit();
        m_Cockpit.SetCockpitMode(CockpitController.CockpitMode.Idle);
    }
}
