using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Gun;

namespace Drone;

/// <summary>
/// An attack run: the drone settles at its starting height, then flies a straight line through the target with a
/// height profile, shooting along its flight line (more accurately the closer it gets), and flees climbing once the
/// target is dead ahead or behind. The path is anchored to the target every frame.
/// </summary>
[Serializable, ContentType]
public sealed class PassbyShoot : FsmAction
{
    public enum FlybyState
    {
        POSITION_TO_FLYBY = 0,
        CHARGE = 1,
        SHOOT = 2,
        FLEE = 3,
    }

    /// <summary>Below this squared distance the drone has reached the start of its run.</summary>
    private const float START_REACHED_SQR = 0.2f;

    public FsmGameObject m_Gun = new();
    [NonSerialized] private GunController? m_GunController;
    public FsmGameObject m_Target = new();
    public FsmFloat m_FlybyTime = new();
    public FsmFloat m_DelayBetweenShots = new();
    public FsmAnimationCurve m_Inclination = new();
    public FsmFloat m_TimeFleeing = new();
    public FsmFloat m_PointInTrajectoryToShoot = new();
    public FsmString m_SoundGroupName = new();
    [NonSerialized] private Vector3 m_TotalDistanceVec;
    [NonSerialized] private Vector3 m_LastPosition;
    [NonSerialized] private Vector3 m_InitialPositionToFlyby;
    [NonSerialized] private float m_CurrentFlyingTime;
    [NonSerialized] private float m_ShotDelayTimer;
    [NonSerialized] private float m_FleeTimer;
    [NonSerialized] private FlybyState m_currentState;
    [NonSerialized] private float m_Velocity;
    [NonSerialized] private Transform? m_TargetTransform;

    public FlybyState CurrentState => m_currentState;

    public override void ValidateContent(IContentProblems problems)
    {
        if (!m_FlybyTime.UsesVariable && !m_FlybyTime.None && m_FlybyTime.Value <= 0f)
            problems.Report(nameof(m_FlybyTime), $"the run's time must be above 0 seconds, found {m_FlybyTime.Value}");
    }

    public override void OnEnter()
    {
        var drone = Owner.Transform;
        var start = drone.Position;
        m_currentState = FlybyState.POSITION_TO_FLYBY;
        m_CurrentFlyingTime = 0f;
        var target = m_Target.Value;
        if (target == null)
        {
            Finish();
            return;
        }
        // A run of no time has no speed and no path: the drone holds where it is.
        if (!(m_FlybyTime.Value > 0f))
        {
            Debug.LogError($"PassbyShoot on {Owner.Name}: the run's time must be above 0 seconds, found {m_FlybyTime.Value}.");
            Finish();
            return;
        }
        m_TargetTransform = target.Transform;
        m_InitialPositionToFlyby = start + new Vector3(0f, Height(0f), 0f);
        m_TotalDistanceVec = start - m_TargetTransform.Position;
        m_Velocity = m_TotalDistanceVec.Length() / m_FlybyTime.Value;
        m_LastPosition = start;
        m_GunController = m_Gun.Value != null ? m_Gun.Value.GetComponent<GunController>() : null;
    }

    public override void OnUpdate()
    {
        if (m_TargetTransform == null)
            return;
        var drone = Owner.Transform;
        var t0 = m_CurrentFlyingTime / m_FlybyTime.Value;
        switch (m_currentState)
        {
            case FlybyState.POSITION_TO_FLYBY:
            {
                // A fraction of the remaining distance per frame, not per second.
                var position = Vector3.Lerp(drone.Position, m_InitialPositionToFlyby, MathF.Min(1f, m_Velocity * 0.001f));
                drone.Position = position;
                if (Vector3.DistanceSquared(position, m_InitialPositionToFlyby) < START_REACHED_SQR)
                    m_currentState = FlybyState.CHARGE;
                m_LastPosition = position;
                break;
            }
            case FlybyState.CHARGE:
                StepRun(drone);
                if (t0 > m_PointInTrajectoryToShoot.Value)
                    m_currentState = FlybyState.SHOOT;
                break;
            case FlybyState.SHOOT:
                StepRun(drone);
                m_ShotDelayTimer += Time.DeltaTime;
                if (m_ShotDelayTimer >= m_DelayBetweenShots.Value)
                    ShootAlongRun(drone, t0);
                break;
            case FlybyState.FLEE:
                m_FleeTimer -= Time.DeltaTime;
                if (m_CurrentFlyingTime < m_FlybyTime.Value)
                    StepRun(drone);
                else
                    Climb(drone);
                if (m_FleeTimer <= 0f)
                    Finish();
                break;
        }
    }

    private void ShootAlongRun(Transform drone, float t0)
    {
        m_ShotDelayTimer = 0f;
        var toTarget = VectorMath.NormalizedOrZero(m_TargetTransform!.Position - drone.Position);
        var forward = drone.Forward;
        var dot = Vector3.Dot(forward, toTarget);
        // The error shrinks to nothing at the target and grows again past it, in a random direction round the line.
        var error = Rotations.AngleAxis((1f - t0) * 2f, drone.Up);
        var roll = Rotations.AngleAxis(Rng.Range(0, 360), forward);
        var direction = Vector3.Transform(Vector3.Transform(forward, error), roll);
        m_GunController?.Shoot(direction);
        if (!string.IsNullOrEmpty(m_SoundGroupName.Value))
            AudioSystem.Current.PlayFollowingTransform(m_SoundGroupName.Value, drone);
        if (MathF.Abs(dot) > 0.995f)
        {
            var level = new Vector3(toTarget.X, 0f, toTarget.Z);
            if (level.LengthSquared() > 1e-8f)
                drone.Rotation = Rotations.LookRotation(Vector3.Normalize(level));
            m_FleeTimer = m_TimeFleeing.Value;
            m_currentState = FlybyState.FLEE;
        }
    }

    // Past the end of the run: straight on along the nose, pulling it up until it points about 30 degrees up.
    private void Climb(Transform drone)
    {
        var forward = drone.Forward;
        drone.Position += forward * (m_Velocity * 0.01f);
        if (forward.Y < 0.5f)
        {
            forward.Y += 0.01f;
            drone.Rotation = Rotations.LookRotation(Vector3.Normalize(forward));
        }
    }

    private void StepRun(Transform drone)
    {
        m_CurrentFlyingTime += Time.DeltaTime;
        var t = m_CurrentFlyingTime / m_FlybyTime.Value;
        var p = m_TargetTransform!.Position + m_TotalDistanceVec * (1f - t);
        p.Y += Height(t);
        var heading = p - m_LastPosition;
        // A vertical or standing step keeps the drone's heading (a look along nothing has no answer).
        if (heading.LengthSquared() > 1e-10f)
            drone.Rotation = Rotations.LookRotation(Vector3.Normalize(heading));
        drone.Position = p;
        m_LastPosition = p;
    }

    private float Height(float t) => m_Inclination.Value?.Evaluate(t) ?? 0f;
}
