using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Glides the owner towards an object, or a point, by a fraction of the remaining distance each frame, and sends
/// its event in every frame it is within about 0.316 units (squared distance below 0.1).
/// </summary>
[Serializable, ContentType]
public sealed class LerpToPosition : FsmAction
{
    public const float ARRIVAL_SQR = 0.1f;

    public FsmGameObject m_TargetGO = new();
    public FsmVector3 m_TargetVector = new();
    public FsmFloat m_Velocity = new();
    public FsmEvent m_FinishedLerpingEvent = new();

    public override void OnUpdate()
    {
        var target = m_TargetGO.Value is { } go && go != null ? go.Transform.Position : m_TargetVector.Value;
        var owner = Owner.Transform;
        var position = Vector3.Lerp(owner.Position, target, Mathf.Clamp01(m_Velocity.Value));
        owner.Position = position;
        if (Vector3.DistanceSquared(position, target) < ARRIVAL_SQR)
            SendEvent(m_FinishedLerpingEvent);
    }
}
