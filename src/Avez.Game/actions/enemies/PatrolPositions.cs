using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Avez.Engine.Tweening;

/// <summary>
/// Moves the owner along a path through scene objects in the given time, once (then its event) or in a loop,
/// optionally looking at an object instead of along the path. The path tween is the action's own: it is killed
/// when the state is left or the owner switched off, so a reused drone never has two tweens fighting over it.
/// </summary>
[Serializable, ContentType]
public sealed class PatrolPositions : FsmAction
{
    public FsmGameObject m_LookAtTarget = new();
    public FsmGameObject[] m_PatrolPositions = [];
    public PathType m_PathType = PathType.Linear;
    public FsmBool m_Loop = new();
    public FsmFloat m_TimeToCompletePatrol = new();
    public FsmEvent m_FinishedPatrol = new();
    [NonSerialized] private readonly List<Vector3> m_Path = new();
    [NonSerialized] private Vector3 m_LastPosition;
    [NonSerialized] private PathTween? m_Tween;
    [NonSerialized] private Vector3[] m_PathPoints = [];
    [NonSerialized] private Action? m_OnComplete;
    [NonSerialized] private Action? m_OnTweenUpdate;
    [NonSerialized] private int m_Visit;

    /// <summary>The tween moving the owner now, or null.</summary>
    public PathTween? Tween => m_Tween is { IsActive: true } tween ? tween : null;

    public override void OnEnter()
    {
        m_Visit++;
        KillTween();
        m_Path.Clear();
        foreach (var point in m_PatrolPositions)
        {
            if (point?.Value is { } go && go != null)
                m_Path.Add(go.Transform.Position);
        }
        if (m_Path.Count == 0)
        {
            Finish();
            return;
        }
        m_PathPoints = m_Path.ToArray();
        m_LastPosition = Owner.Transform.Position;
        StartPass();
    }

    private void StartPass()
    {
        m_OnComplete ??= OnPassComplete;
        m_OnTweenUpdate ??= OnTweenUpdate;
        m_Tween = Owner.Transform.TweenPath(m_PathPoints, MathF.Max(0f, m_TimeToCompletePatrol.Value), m_PathType, PathMode.Full3D, 10)
            .SetLookAhead(0.01f)
            .OnUpdate(m_OnTweenUpdate)
            .OnComplete(m_OnComplete);
    }

    // The owner switched off (dead, back in its pool) takes its patrol with it.
    private void OnTweenUpdate()
    {
        if (!Owner.ActiveInHierarchy)
            KillTween();
    }

    private void OnPassComplete()
    {
        m_Tween = null;
        if (!IsActive)
            return;
        if (!m_Loop.Value)
        {
            // The tween calls back outside the machine's own step, so the event is handled at once: it may leave
            // this state and come back to it before it returns. Only the visit that patrolled finishes.
            var visit = m_Visit;
            SendEvent(m_FinishedPatrol);
            if (visit == m_Visit)
                Finish();
            return;
        }
        StartPass();
    }

    public override void OnLateUpdate()
    {
        if (m_LookAtTarget.Value is { } target && target != null)
        {
            var owner = Owner.Transform;
            if ((target.Transform.Position - owner.Position).LengthSquared() > 1e-8f)
                owner.LookAt(target.Transform.Position);
        }
    }

    public override void OnExit() => KillTween();

    private void KillTween()
    {
        m_Tween?.Kill();
        m_Tween = null;
    }
}
