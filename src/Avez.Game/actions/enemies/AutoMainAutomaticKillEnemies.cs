/*
 * Runs as a small state machine that advances in OnUpdate. OnEnter looks up the aim and gun
 * controllers, copies the usable enemies into m_TargetList and starts the arm. OnUpdate first
 * prunes that list, then runs the step named by m_CurrentState. An empty list overrides every step
 * but HOLSTER_IN, which is why COOLDOWN can take the front entry unchecked. Shooting removes
 * nothing: during updates an enemy leaves the list by being destroyed or switched off, so one that
 * survives its shot is aimed at again.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Gun;

/// <summary>
/// Draws the vehicle's weapon arm and kills a list of enemies in order: cool down, aim, one shot, again, until the
/// list is empty; then holsters (if asked) and finishes. Enemies gone from the front of the list are dropped.
/// </summary>
[Serializable, ContentType]
public sealed class AutoMainAutomaticKillEnemies : FsmAction
{
    public enum FlowState
    {
        HOLSTER_OUT = 0,
        COOLDOWN = 1,
        AIMING = 2,
        SHOOT = 3,
        HOLSTER_IN = 4,
    }

    public FsmArray m_EnemiesToKill = new() { ElementKind = FsmVariableKind.GameObject };
    public FsmFloat m_TimeBetweenKills = new();
    public FsmFloat m_AimTime = new();
    public FsmBool m_HolsterWeaponAtEnd = new();
    /// <summary>
    /// Refilled when aiming starts but run down only in COOLDOWN, so the pause and the aim add up:
    /// with 1 s between kills and 0.5 s of aim, shots come about 1.5 s apart, plus a few frames.
    /// </summary>
    [NonSerialized] private float m_ShootTimer;
    [NonSerialized] private float m_AimTimer;
    public FsmGameObject m_GunObject = new();
    [NonSerialized] private GunController? m_GunController;
    public FsmGameObject m_AimAnimatorObject = new();
    [NonSerialized] private AimAnimatorController? m_AimController;
    [NonSerialized] private GameObject? m_CurrentTarget;
    [NonSerialized] private readonly List<GameObject> m_TargetList = new();
    [NonSerialized] private float m_HolsterTime = 0.8f;
    /// <summary>
    /// Seconds for the draw and for the holstering alike; m_HolsterTime is the countdown refilled
    /// from it before each.
    /// </summary>
    public float m_HolsterTimer = 0.8f;
    [NonSerialized] private FlowState m_CurrentState;

    public FlowState CurrentState => m_CurrentState;

    public IReadOnlyList<GameObject> TargetList => m_TargetList;

    public override void Reset()
    {
        m_HolsterWeaponAtEnd = true;
    }

    public override void OnEnter()
    {
        m_CurrentState = FlowState.HOLSTER_OUT;
        m_AimController = m_AimAnimatorObject.Value != null ? m_AimAnimatorObject.Value.GetComponent<AimAnimatorController>() : null;
        m_GunController = m_GunObject.Value != null ? m_GunObject.Value.GetComponent<GunController>() : null;
        // OnUpdate uses both controllers without a null check, so the action has to finish here if
        // either is missing.
        if (m_AimController == null || m_GunController == null)
        {
            Debug.LogError($"AutoMainAutomaticKillEnemies on {Owner.Name}: " +
                (m_AimController == null ? "its arm has no AimAnimatorController" : "its gun has no GunController") + ".");
            Finish();
            return;
        }
        m_GunController.Init(null);
        m_TargetList.Clear();
        m_CurrentTarget = null;
        foreach (var item in m_EnemiesToKill.Items)
        {
            if (item.BoxedValue is GameObject enemy && enemy != null)
                m_TargetList.Add(enemy);
        }
        m_AimController.StartAim();
        m_HolsterTime = m_HolsterTimer;
    }

    public override void OnUpdate()
    {
        var aim = m_AimController!;
        // Pruning stops at the first live enemy; a dead one further back stays until it reaches
        // the front.
        while (m_TargetList.Count > 0 && (m_TargetList[0] == null || !m_TargetList[0].ActiveSelf))
            m_TargetList.RemoveAt(0);
        // HOLSTER_IN is left out because entering it again each frame would refill the countdown
        // and the action would never finish.
        if (m_TargetList.Count == 0 && m_CurrentState != FlowState.HOLSTER_IN)
        {
            if (!m_HolsterWeaponAtEnd.Value)
            {
                Finish();
                return;
            }
            m_HolsterTime = m_HolsterTimer;
            m_CurrentState = FlowState.HOLSTER_IN;
            aim.StopAim();
        }
        switch (m_CurrentState)
        {
            case FlowState.HOLSTER_OUT:
                m_HolsterTime -= Time.DeltaTime;
                if (m_HolsterTime <= 0f)
                    m_CurrentState = FlowState.COOLDOWN;
                break;
            case FlowState.COOLDOWN:
                m_ShootTimer -= Time.DeltaTime;
                if (m_ShootTimer < 0f)
                {
                    m_ShootTimer = m_TimeBetweenKills.Value;
                    m_CurrentTarget = m_TargetList[0];
                    aim.m_Target = m_CurrentTarget;
                    m_AimTimer = m_AimTime.Value;
                    m_CurrentState = FlowState.AIMING;
                }
                break;
            case FlowState.AIMING:
                m_AimTimer -= Time.DeltaTime;
                if (m_AimTimer < 0f)
                    m_CurrentState = FlowState.SHOOT;
                break;
            case FlowState.SHOOT:
                // A target destroyed while aimed at is not shot; one only switched off is shot where it stood.
                if (m_CurrentTarget is { IsAlive: true } target)
                {
                    var muzzle = m_GunController!.GunPoint.Position;
                    var direction = VectorMath.NormalizedOrZero(target.Transform.Position - muzzle);
                    // The direction is zero when the target sits on the muzzle; that shot is
                    // skipped, yet the cycle still moves on to COOLDOWN.
                    if (direction != Vector3.Zero)
                        m_GunController.Shoot(direction);
                }
                m_CurrentState = FlowState.COOLDOWN;
                break;
            case FlowState.HOLSTER_IN:
                m_HolsterTime -= Time.DeltaTime;
                if (m_HolsterTime <= 0f)
                    Finish();
                break;
        }
    }
}
