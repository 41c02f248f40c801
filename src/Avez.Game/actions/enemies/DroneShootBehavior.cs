/*
 * Checks the line of sight once, on entry, and spawns the pooled charge effect on the gun.
 * OnUpdate then waits for that effect to switch off before its shot timer starts to run. Warning
 * shots and the aimed shot share the timer and the same interval, with m_WarningShotsExecuted
 * deciding which kind comes next.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Avez.Engine.Scripting;
using Gun;
using SceneFlow;

/// <summary>
/// A hovering drone with the target in clear sight charges, fires its warning shots a set angle wide of the
/// target, then one aimed shot, and finishes. Without a line of sight it finishes at once and charges nothing.
/// </summary>
[Serializable, ContentType]
public sealed class DroneShootBehavior : FsmAction
{
    public const string SOUND_GUN_FIRE = "DroneTerrestrialGunFire";

    public FsmGameObject m_Gun = new();
    public FsmGameObject m_ChargeShotVFX = new();
    /// <summary>
    /// With 3 warning shots 0.5 s apart and the timer at zero, the warnings come at about 0.5, 1.0
    /// and 1.5 s and the aimed shot at about 2.0 s. A count of 0 goes straight to the aimed shot.
    /// </summary>
    public FsmInt m_WarningShots = new();
    public FsmFloat m_TimeBetweenShots = new();
    public FsmFloat m_MissAngle = new();
    [NonSerialized] private GunController? m_GunController;
    public FsmGameObject m_Target = new();
    [NonSerialized] private int m_WarningShotsExecuted;
    [NonSerialized] private float m_CurrentTimer;
    [NonSerialized] private GameObject? m_ChargeShotInstance;

    public int WarningShotsExecuted => m_WarningShotsExecuted;

    public override void Reset()
    {
        m_MissAngle = 15f;
    }

    public override void OnInit()
    {
        m_GunController = m_Gun.Value != null ? m_Gun.Value.GetComponent<GunController>() : null;
    }

    public override void OnEnter()
    {
        m_WarningShotsExecuted = 0;
        // The old instance belongs to a pool and may be showing elsewhere, so keeping the
        // reference could hold up this visit's shots.
        m_ChargeShotInstance = null;
        // A gun handed in after the machine started (a spawner's values) is picked up here.
        if (m_GunController == null && m_Gun.Value != null)
            m_GunController = m_Gun.Value.GetComponent<GunController>();
        if (m_GunController == null || m_Target.Value == null)
        {
            Debug.LogError($"DroneShootBehavior on {Owner.Name}: " + (m_GunController == null ? "its gun has no GunController" : "it has no target") + ".");
            Finish();
            return;
        }
        if (!InSight(m_GunController, m_Target.Value.Transform))
        {
            Finish();
            return;
        }
        var template = m_ChargeShotVFX.Value;
        // Without a template or a pool there is no charge phase, and the shot timer runs from the
        // first update.
        if (template != null && SceneManager.Instance?.Pool is { } pools)
        {
            var gun = m_GunController.Transform;
            m_ChargeShotInstance = pools.InstantiatePooledObject(template, gun.Position, gun.Rotation, gun);
        }
    }

    private bool InSight(GunController gun, Transform target)
    {
        var from = Owner.Transform.Position;
        var direction = VectorMath.NormalizedOrZero(target.Position - from);
        if (direction == Vector3.Zero)
            return false;
        // The direction is measured from the drone's centre but the ray starts at the gun point.
        // The first collider hit must carry the player tag, so a wall in between, or a target
        // beyond m_DamageDistance, counts as no sight. The mask is inverted because the gun lists
        // the layers to ignore.
        return Physics.Raycast(gun.GunPoint.Position, direction, out var hit, gun.m_DamageDistance, ~gun.m_RaycastExclusionLayers.Value)
            && hit.Collider is { } collider && collider.GameObject.CompareTag(Tags.Player);
    }

    public override void OnUpdate()
    {
        if (m_GunController == null || m_Target.Value == null)
            return;
        // The drone charges while its charge effect is showing.
        if (m_ChargeShotInstance != null && m_ChargeShotInstance.ActiveSelf)
            return;
        m_CurrentTimer += Time.DeltaTime;
        var drone = Owner.Transform;
        var toTarget = VectorMath.NormalizedOrZero(m_Target.Value.Transform.Position - drone.Position);
        if (m_WarningShotsExecuted < m_WarningShots.Value && m_CurrentTimer > m_TimeBetweenShots.Value)
        {
            m_CurrentTimer = 0f;
            m_WarningShotsExecuted++;
            // Tilts the aim sideways by the miss angle, then rolls it by a random amount about the
            // drone's nose. With the nose on the target and an angle of 15, the shots scatter
            // round a cone 15 degrees off the target instead of going to one side.
            var wide = Vector3.Transform(toTarget, Rotations.AngleAxis(m_MissAngle.Value, drone.Up));
            var miss = Vector3.Transform(wide, Rotations.AngleAxis(Rng.Range(0, 360), drone.Forward));
            m_GunController.Shoot(miss);
            AudioSystem.Current.PlayAtTransform(SOUND_GUN_FIRE, drone);
            return;
        }
        if (m_WarningShotsExecuted >= m_WarningShots.Value && m_CurrentTimer > m_TimeBetweenShots.Value)
        {
            AudioSystem.Current.PlayAtTransform(SOUND_GUN_FIRE, drone);
            m_GunController.Shoot(toTarget);
            Finish();
        }
    }
}
