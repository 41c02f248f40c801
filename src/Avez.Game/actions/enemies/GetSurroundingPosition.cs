using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Picks a random point on the sphere of <see cref="m_Radius"/> round the target, turned from the target's forward
/// within the angle limits and raised within the height limits, and stores it. A radius of 0 gives the target's own
/// position.
/// </summary>
[Serializable, ContentType]
public sealed class GetSurroundingPosition : FsmAction
{
    public FsmGameObject m_Target = new();
    public FsmVector3 m_ResultPosition = new();
    public FsmFloat m_MaxAngleWithTarget = new();
    public FsmFloat m_Radius = new();
    public FsmFloat m_MinHeight = new();
    public FsmFloat m_MaxHeight = new();
    public FsmFloat m_MinAngle = new();
    public FsmFloat m_MaxAngle = new();
    public FsmEvent m_PositionNotFoundEvent = new();
    public FsmEvent m_FoundPositionEvent = new();

    public override void OnEnter()
    {
        var target = m_Target.Value;
        if (target == null)
        {
            SendEvent(m_PositionNotFoundEvent);
            Finish();
            return;
        }
        var t = target.Transform;
        var v = t.Forward;
        v = Vector3.Transform(v, Rotations.AngleAxis(Rng.Range(m_MinAngle.Value, m_MaxAngle.Value), t.Up));
        v = Vector3.Transform(v, Rotations.AngleAxis(Rng.Range(m_MinAngle.Value, m_MaxAngle.Value), t.Right));
        var radius = m_Radius.Value;
        v *= radius;
        v.Y = Rng.Range(m_MinHeight.Value, m_MaxHeight.Value);
        // The height tilts the direction; the distance stays the radius. A direction of nothing stays at the target.
        m_ResultPosition.Value = t.Position + VectorMath.NormalizedOrZero(v) * radius;
        SendEvent(m_FoundPositionEvent);
        Finish();
    }
}
