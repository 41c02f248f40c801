using System.Numerics;
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;

/// <summary>
/// The aiming pose of a character that carries a gun: it eases an aim direction towards its target each frame and
/// hands the animator how far that aim lies to the side ("AimX", 0 ahead to 2 behind, positive to the right) and how
/// high ("AimY", -1 down to 1 up), flags the aim ("Aiming") and moves the weapon between holster and hand.
/// </summary>
[ContentType]
public class AimAnimatorController : Behaviour
{
    public const string AIMING = "Aiming";
    public const string AIM_X = "AimX";
    public const string AIM_Y = "AimY";

    private static readonly int s_aiming = Animator.StringToHash(AIMING);
    private static readonly int s_aimX = Animator.StringToHash(AIM_X);
    private static readonly int s_aimY = Animator.StringToHash(AIM_Y);

    public GameObject? m_Target;
    public GameObject? m_HolsterRoot;
    public GameObject? m_HandRoot;
    public GameObject? m_WeaponRoot;
    /// <summary>Added to the height of the aim before "AimY" is taken: where the gun sits against the eyes.</summary>
    public float m_HeightOffset;
    /// <summary>Degrees the character's reference direction is turned about the vertical, to the right when positive.</summary>
    public float m_WidthOffset;
    [NonSerialized] private GameObject? m_LastTarget;
    [NonSerialized] private Vector3 m_CurrentAim;
    [NonSerialized] public Transform? transform;
    [NonSerialized] private Transform? m_CurrentTargetTransform;
    [NonSerialized] private Animator? m_Animator;
    /// <summary>Share of the remaining angle the aim closes each frame, 0 to 1 (per frame, not per second).</summary>
    public float m_Velocity;

    /// <summary>The eased aim direction, before this frame's step.</summary>
    public Vector3 CurrentAim => m_CurrentAim;

    protected override void Start()
    {
        transform = Transform;
        m_CurrentAim = transform.Forward;
        m_Animator = GetComponent<Animator>();
        if (m_Animator is null)
            Debug.LogWarning("AimAnimatorController on " + Name + " has no Animator to drive.");
    }

    public void StartAim() => m_Animator?.SetBool(s_aiming, true);

    public void StopAim() => m_Animator?.SetBool(s_aiming, false);

    public void UnholsterWeapon() => MoveWeapon(m_HandRoot);

    public void HolsterWeapon() => MoveWeapon(m_HolsterRoot);

    private void MoveWeapon(GameObject? root)
    {
        if (m_WeaponRoot == null || root == null)
            return;
        var weapon = m_WeaponRoot.Transform;
        weapon.SetParent(root.Transform, false);
        weapon.LocalPosition = Vector3.Zero;
        weapon.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (m_Target == null || transform is null)
            return;
        if (m_Target != m_LastTarget)
            m_CurrentTargetTransform = m_Target.Transform;

        // The blend values of a frame use the aim as it was before this frame's step.
        if (m_Animator != null)
        {
            if (HorizontalAim(out var aimX))
                m_Animator.SetFloat(s_aimX, aimX);
            m_Animator.SetFloat(s_aimY, VerticalAim());
        }

        var toTarget = m_CurrentTargetTransform!.Position - transform.Position;
        if (toTarget.LengthSquared() > 1e-10f)
            m_CurrentAim = Vector3.Lerp(m_CurrentAim, Vector3.Normalize(toTarget), Math.Clamp(m_Velocity, 0f, 1f));
        m_LastTarget = m_Target;
    }

    /// <summary>
    /// 1 − cos of the angle between the reference direction and the aim, both flattened, signed by the side of the
    /// aim. The reference is the character's forward turned by <see cref="m_WidthOffset"/>. False when the aim or
    /// the character points straight up or down and has no side to speak of.
    /// </summary>
    private bool HorizontalAim(out float aimX)
    {
        aimX = 0f;
        var forward = transform!.Forward;
        var reference = new Vector2(forward.X, forward.Z);
        var aim = new Vector2(m_CurrentAim.X, m_CurrentAim.Z);
        if (reference.LengthSquared() < 1e-10f || aim.LengthSquared() < 1e-10f)
            return false;
        reference = Turn(Vector2.Normalize(reference), m_WidthOffset);
        aim = Vector2.Normalize(aim);
        // The right of a flat direction (x, z) in a left-handed frame with y up is (z, -x).
        var right = new Vector2(reference.Y, -reference.X);
        var side = Vector2.Dot(right, aim) > 0f ? 1f : -1f;
        aimX = (1f - Vector2.Dot(reference, aim)) * side;
        return true;
    }

    private float VerticalAim()
    {
        var raised = new Vector3(m_CurrentAim.X, m_CurrentAim.Y + m_HeightOffset, m_CurrentAim.Z);
        return raised.LengthSquared() < 1e-10f ? 0f : Vector3.Normalize(raised).Y;
    }

    /// <summary>Turns a flat direction (x, z) about the vertical by <paramref name="degrees"/>, clockwise seen from above.</summary>
    private static Vector2 Turn(Vector2 flat, float degrees)
    {
        if (degrees == 0f)
            return flat;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(flat.X * cos + flat.Y * sin, -flat.X * sin + flat.Y * cos);
    }
}
