using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Navigation;

namespace Enemies;

/// <summary>
/// Couples a navigation agent with a locomotion animator: the agent plans and leads, the animator gets "move",
/// "TurnAmount", "velx" and "vely", and either the agent or the animation's root motion moves the body. The agent
/// waits for a body that has fallen more than about 3.16 units behind.
/// </summary>
[ContentType]
public sealed class NavmeshAnimatorMovementIntegration : Behaviour, IAnimatorMoveHandler
{
    public enum UpdateType
    {
        MOVEMENT_BY_AGENT = 0,
        MOVEMENT_BY_ANIMATION = 1,
    }

    public const string PARAM_MOVE = "move";
    public const string PARAM_TURN_AMOUNT = "TurnAmount";
    public const string PARAM_VEL_X = "velx";
    public const string PARAM_VEL_Y = "vely";

    private const float MIN_STEP_SQR = 1e-6f;

    private static readonly int s_move = Animator.StringToHash(PARAM_MOVE);
    private static readonly int s_turnAmount = Animator.StringToHash(PARAM_TURN_AMOUNT);
    private static readonly int s_velX = Animator.StringToHash(PARAM_VEL_X);
    private static readonly int s_velY = Animator.StringToHash(PARAM_VEL_Y);

    public UpdateType m_MovementType = UpdateType.MOVEMENT_BY_AGENT;
    [NonSerialized] private Animator? anim;
    public NavMeshAgent? agent;
    [NonSerialized] public bool m_ShouldMove;
    [NonSerialized] private Vector2 smoothDeltaPosition;
    [NonSerialized] private Vector2 velocity;
    [NonSerialized] private Vector3 m_TurnVector;
    [NonSerialized] private float m_TurnAmount;
    [NonSerialized] private float m_NavmeshSpeed;
    [NonSerialized] private Transform m_Transform = null!;
    public float m_AngleThreshold = 15f;
    public float m_SpeedThreshold = 10f;
    [NonSerialized] private bool m_Standing;

    public float TurnAmount => m_TurnAmount;

    public Vector2 Velocity => velocity;

    /// <summary>The last step found the body within the agent's stopping distance of its goal.</summary>
    public bool IsStanding => m_Standing;

    protected override void Awake()
    {
        m_Transform = Transform;
        anim = GetComponent<Animator>();
        agent ??= GetComponent<NavMeshAgent>();
        // The body is the coupling's to move and turn (or the animation's): the agent only plans and leads.
        if (agent != null)
        {
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
        }
    }

    protected override void OnEnable()
    {
        // A body taken from its pool starts at rest, wherever the last one was going.
        smoothDeltaPosition = Vector2.Zero;
        velocity = Vector2.Zero;
        m_NavmeshSpeed = 0f;
        m_Standing = false;
        m_ShouldMove = false;
        m_TurnAmount = 0f;
    }

    /// <summary>Stands the body still where it is: no turn, no walk, the animator back at its default pose.</summary>
    public void StopMovement()
    {
        m_TurnAmount = 0f;
        m_ShouldMove = false;
        m_TurnVector = m_Transform.Forward;
        smoothDeltaPosition = Vector2.Zero;
        velocity = Vector2.Zero;
        if (anim != null)
            anim.Rebind();
    }

    protected override void Update()
    {
        if (agent == null || !agent.IsActiveAndEnabled)
            return;
        Step();
        // Without an animator nobody calls the root-motion step; it runs here instead, as the animator's would,
        // after this step and before the agent moves on.
        if (anim == null || !anim.IsActiveAndEnabled)
            OnAnimatorMove();
    }

    private void Step()
    {
        var agent = this.agent!;
        var body = m_Transform;
        var dt = Time.DeltaTime;
        var left = m_MovementType == UpdateType.MOVEMENT_BY_ANIMATION
            ? Vector3.Distance(body.Position, agent.Destination)
            : agent.RemainingDistance;
        m_Standing = !agent.PathPending && left <= agent.StoppingDistance;
        if (m_Standing)
        {
            SetBool(s_move, false);
            SetFloat(s_turnAmount, 0f);
            return;
        }
        var d = agent.NextPosition - body.Position;
        var forward = body.Forward;
        var local = new Vector2(Vector3.Dot(d, body.Right), Vector3.Dot(d, forward));
        smoothDeltaPosition = Vector2.Lerp(smoothDeltaPosition, local, MathF.Min(1f, dt / 0.15f));

        var h = new Vector3(d.X, 0f, d.Z);
        var far = h.LengthSquared();
        if (far > m_SpeedThreshold && agent.Speed > 0f)
        {
            m_NavmeshSpeed = agent.Speed;
            agent.Speed = 0f;
        }
        else if (far < m_SpeedThreshold && m_NavmeshSpeed > 0f)
        {
            agent.Speed = m_NavmeshSpeed;
            m_NavmeshSpeed = 0f;
        }

        m_TurnVector = VectorMath.NormalizedOrZero(h);
        m_TurnAmount = VectorMath.Angle(m_TurnVector, forward);
        if (Vector3.Dot(m_TurnVector, Vector3.Cross(Vector3.UnitY, forward)) < 0f)
            m_TurnAmount = -m_TurnAmount;
        // A step of under a millimetre (a body come to rest) has no direction worth turning to.
        if ((m_TurnAmount > -m_AngleThreshold && m_TurnAmount < m_AngleThreshold) || far <= MIN_STEP_SQR)
        {
            m_TurnAmount = 0f;
            m_TurnVector = forward;
        }
        SetFloat(s_turnAmount, m_TurnAmount);

        if (dt > 0.00001f)
            velocity = smoothDeltaPosition / dt;
        m_ShouldMove = velocity.Length() > 0.5f && m_TurnAmount == 0f;
        if (m_ShouldMove && far > MIN_STEP_SQR)
        {
            var next = agent.NextPosition;
            next.Y = body.Position.Y;
            if ((next - body.Position).LengthSquared() > 1e-8f)
                body.LookAt(next, Vector3.UnitY);
        }
        SetBool(s_move, m_ShouldMove);
        SetFloat(s_velX, velocity.X);
        SetFloat(s_velY, velocity.Y);
    }

    public void OnAnimatorMove()
    {
        if (agent == null || !agent.IsActiveAndEnabled)
            return;
        if (m_MovementType == UpdateType.MOVEMENT_BY_ANIMATION)
        {
            if (anim == null)
                return;
            m_Transform.Position = anim.RootPosition;
            if (!m_ShouldMove)
                m_Transform.Rotation = anim.RootRotation;
        }
        else
        {
            m_Transform.Position = agent.NextPosition + new Vector3(0f, agent.BaseOffset, 0f);
        }
    }

    private void SetBool(int id, bool value)
    {
        if (anim != null && anim.IsInitialized)
            anim.SetBool(id, value);
    }

    private void SetFloat(int id, float value)
    {
        if (anim != null && anim.IsInitialized)
            anim.SetFloat(id, value);
    }
}
