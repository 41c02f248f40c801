/*
 * Chases one object with a transform while aiming it at another. Each Update takes a goal position
 * and rotation from the two targets through Refresh, then moves the position kept in m_Position
 * towards the goal or, in child mode, parents the object to the followed one. The optional roll
 * goes into the goal rotation before the transform turns towards it. LateUpdate writes m_Position
 * to the transform once Update is over.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;

namespace QuarlFramework.Core.Camera;

/// <summary>
/// Makes its object (a camera) chase one object while it turns towards another. It can also ride as a child of
/// the followed object, and roll a little when the look-at target is off to the side.
/// </summary>
[ContentType]
public class CameraSmoothFollow : Behaviour
{
    private static CameraSmoothFollow? instance;

    public Transform? m_FollowObject;
    public Transform? m_LookAtObject;
    public float m_LerpMovementRate = 20f;
    public float m_LerpRotationRate = 10f;
    public bool m_ChildPosition;
    public bool m_LerpMovement = true;
    public bool m_ShouldBend;
    [NonSerialized] private Vector3 m_GoToPos;
    [NonSerialized] private Quaternion m_GoToRot = Quaternion.Identity;
    [NonSerialized] private float m_ShipFlyingRotation;
    [NonSerialized] private Vector3 m_Position;

    /// <summary>The cached follower, or the first one found in the scene.</summary>
    public static CameraSmoothFollow? Instance
    {
        get
        {
            // Searches only while nothing is cached. With no follower in the scene the result is
            // null and the next read searches again.
            if (instance == null)
                instance = FindObjectOfType<CameraSmoothFollow>();
            return instance;
        }
    }

    /// <summary>The roll (degrees) the bend has built up.</summary>
    public float ShipFlyingRotation => m_ShipFlyingRotation;

    protected override void Start()
    {
        Refresh();
        Transform.Position = m_GoToPos;
        if (m_LookAtObject != null)
            Transform.LookAt(m_LookAtObject);
    }

    protected override void Update()
    {
        Refresh();
        if (m_LerpMovement)
        {
            // The share of the way covered is frame time times rate: 0.02 s at rate 20 gives 0.4.
            // SlerpPosition clamps it to 1, so a long frame lands on the goal instead of passing
            // it.
            m_Position = SlerpPosition(m_Position, m_GoToPos, Time.DeltaTime * m_LerpMovementRate);
            if (m_ChildPosition)
                RideFollowed();
            else
                Transform.SetParent(null);
        }
        else if (m_ChildPosition)
        {
            RideFollowed();
        }
        else
        {
            m_Position = m_GoToPos;
            Transform.SetParent(null);
        }

        if (m_ShouldBend && m_LookAtObject != null)
        {
            var toTarget = m_LookAtObject.Position - Transform.Position;
            var distance = toTarget.Length();
            var side = Vector3.Dot(-VectorMath.NormalizedOrZero(Transform.Right), VectorMath.NormalizedOrZero(toTarget));
            // A target to the left makes side positive. Distance 4 with side 0.25 aims for 4 * 7 *
            // 0.25 = 7 degrees; distance 10 with side 0.5 would give 35 and is held at 15.
            m_ShipFlyingRotation = Mathf.Lerp(m_ShipFlyingRotation, Math.Clamp(distance * 7f * side, -15f, 15f), Time.DeltaTime * 7f);
            var euler = Rotations.ToEuler(m_GoToRot);
            // The roll is kept in degrees and converted to radians here. Refresh has rebuilt
            // m_GoToRot in this same frame, so the roll is added once and does not pile up.
            euler.Z += m_ShipFlyingRotation * 0.017453292f;
            m_GoToRot = Rotations.Euler(euler);
        }

        if (!m_ChildPosition)
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, m_GoToRot, Time.DeltaTime * m_LerpRotationRate);
    }

    protected override void LateUpdate() => Transform.Position = m_Position;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private void Refresh()
    {
        // A missing target leaves its last goal unchanged.
        if (m_FollowObject != null)
            m_GoToPos = m_FollowObject.Position;
        if (m_LookAtObject != null)
            m_GoToRot = Rotations.LookRotation(m_LookAtObject.Position - Transform.Position);
    }

    private void RideFollowed()
    {
        if (m_FollowObject == null)
            return;
        Transform.SetParent(m_FollowObject, false);
        Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Spherical interpolation of two positions as vectors from the origin: the direction turns, the length blends.</summary>
    public static Vector3 SlerpPosition(Vector3 from, Vector3 to, float t)
    {
        t = Mathf.Clamp01(t);
        var fromLength = from.Length();
        var toLength = to.Length();
        // A vector this short has no usable direction, and dividing by its length would blow up,
        // so a straight blend stands in.
        if (fromLength < 1e-6f || toLength < 1e-6f)
            return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        Vector3 direction;
        if (angle < 1e-4f)
            direction = Vector3.Normalize(Vector3.Lerp(a, b, t));
        else
        {
            var axis = Vector3.Cross(a, b);
            // Past the small-angle case, a vanishing cross product means opposite directions. Any
            // axis at right angles to a will do; UnitX replaces UnitY when a is nearly vertical.
            if (axis.LengthSquared() < 1e-12f)
                axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            direction = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        // From (2, 0, 0) to (0, 0, 4) at t = 0.5 the direction has turned 45 degrees and the
        // length is 3, giving about (2.12, 0, 2.12).
        return direction * Mathf.Lerp(fromLength, toLength, t);
    }
}
