/*
 * Finds the target's transform on entry, then copies from the source in OnUpdate or OnLateUpdate,
 * as lateUpdate chooses. Both callbacks test the same flag, so a one-time copy ends at the first
 * callback that finds it set.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Copies one object's world position (and rotation) onto another, during the updates or after them, every frame
/// or (by default) in two frames, finishing in the second.
/// </summary>
[Serializable, ContentType]
public sealed class SetPositionViaSceneObject : FsmAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmGameObject m_GOWithPosition = new();
    public bool everyFrame;
    public bool lateUpdate;
    [NonSerialized] private Transform? transform;
    [NonSerialized] private bool m_PositionSet;
    public FsmBool m_SetRotation = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        everyFrame = false;
        lateUpdate = false;
        m_SetRotation = true;
    }

    public override void OnEnter()
    {
        // Resolved only while no transform is held, so later entries reuse the first one found.
        if (transform == null && Resolve(gameObject) is { } target)
            transform = target.Transform;
        m_PositionSet = false;
    }

    public override void OnUpdate()
    {
        // Tested before copying, so the frame that first copies doesn't finish. There is no
        // return: without lateUpdate, the second frame finishes and still copies once more.
        if (!everyFrame && m_PositionSet)
            Finish();
        if (!lateUpdate)
            Copy();
    }

    public override void OnLateUpdate()
    {
        if (!everyFrame && m_PositionSet)
            Finish();
        if (lateUpdate)
            Copy();
    }

    private void Copy()
    {
        // Set before the null checks, so a missing source or target cannot keep a one-time action
        // running.
        m_PositionSet = true;
        if (transform == null || m_GOWithPosition.Value is not { } source || source == null)
            return;
        var from = source.Transform;
        if (m_SetRotation.Value)
            transform.SetPositionAndRotation(from.Position, from.Rotation);
        else
            transform.Position = from.Position;
    }
}
