using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Sends its event and finishes once the looker faces the looked-at object: when the cosine of the angle between
/// the looker's forward direction and the direction to the object is above <see cref="m_Angle"/>.
/// </summary>
[Serializable, ContentType]
public sealed class IsTransformLooking : FsmAction
{
    public FsmGameObject m_Looker = new();
    [NonSerialized] private Transform? m_LookerTransformCache;
    public FsmGameObject m_LookedObject = new();
    [NonSerialized] private Transform? m_LookedTransformCache;

    /// <summary>Threshold for the cosine of the angle (-1 to 1), not degrees.</summary>
    public FsmFloat m_Angle = new();
    public FsmEvent m_IsLookingEvent = new();

    public override void OnEnter()
    {
        var looked = m_LookedObject.Value;
        var looker = m_Looker.Value;
        m_LookedTransformCache = looked != null ? looked.Transform : null;
        m_LookerTransformCache = looker != null ? looker.Transform : null;
        if (m_LookedTransformCache == null || m_LookerTransformCache == null)
            Debug.LogWarning("IsTransformLooking: the looker or the looked-at object is not set.");
    }

    public override void OnUpdate()
    {
        if (m_LookerTransformCache == null || m_LookedTransformCache == null)
            return;
        var toObject = m_LookedTransformCache.Position - m_LookerTransformCache.Position;
        if (toObject == Vector3.Zero)
            return;
        // Rounding can push the cosine of two unit vectors just past 1; a threshold of 1 must never fire.
        var dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(toObject), m_LookerTransformCache.Forward), -1f, 1f);
        if (dot > m_Angle.Value)
        {
            SendEvent(m_IsLookingEvent);
            Finish();
        }
    }
}
