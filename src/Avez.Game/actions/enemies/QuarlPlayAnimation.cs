/*
 * Looks up the named clip's state on entry, sets its direction and starts it; each update then
 * watches that state's time to tell a running clip from an ended one. The state and its player are
 * found anew on every entry, and a missing player, name or clip ends the action there without
 * sending finishEvent. Leaving the state stops the clip only if stopOnExit is set.
 */
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Plays a named clip on an object's legacy clip player, forwards or backwards from its end, with a cross-fade;
/// finishes at once (with <see cref="m_PlayAndFinish"/>) or at the clip's end, and reports loops. A forward play
/// after a backward one plays forward again.
/// </summary>
[Serializable, ContentType]
public sealed class QuarlPlayAnimation : FsmAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString animName = new();
    public PlayMode playMode = PlayMode.StopAll;
    public FsmFloat blendTime = new();
    public FsmEvent finishEvent = new();
    public FsmEvent loopEvent = new();
    public FsmBool m_ReverseAnimation = new();
    public FsmBool m_PlayAndFinish = new();
    public bool stopOnExit;
    [NonSerialized] private AnimationState? anim;
    /// <summary>
    /// Clip time read once at entry, after play has started; both loop tests in OnUpdate compare
    /// against it.
    /// </summary>
    [NonSerialized] private float prevAnimtTime;
    [NonSerialized] private Animation? m_Player;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        animName = new FsmString { None = true };
        playMode = PlayMode.StopAll;
        blendTime = 0.3f;
        finishEvent = new FsmEvent();
        loopEvent = new FsmEvent();
        stopOnExit = false;
    }

    public override void OnEnter()
    {
        anim = null;
        m_Player = Resolve(gameObject)?.GetComponent<Animation>();
        if (m_Player == null)
        {
            Finish();
            return;
        }
        if (string.IsNullOrEmpty(animName.Value))
        {
            Debug.LogWarning("Missing animName!");
            Finish();
            return;
        }
        anim = m_Player[animName.Value];
        if (anim == null)
        {
            Debug.LogWarning("Missing animation: " + animName.Value);
            Finish();
            return;
        }
        // A backward play must begin at the end: a 2-second clip starts at 2 and runs down to 0.
        // The state belongs to the player and keeps its speed between plays, so a forward play has
        // to undo a negative one.
        if (m_ReverseAnimation.Value)
        {
            anim.Speed = -1f;
            anim.Time = anim.Length;
        }
        else if (anim.Speed < 0f)
        {
            anim.Speed = 1f;
        }
        // A blend under a millisecond counts as a hard cut; the default 0.3 fades.
        if (blendTime.Value < 0.001f)
            m_Player.Play(animName.Value, playMode);
        else
            m_Player.CrossFade(animName.Value, blendTime.Value, playMode);
        prevAnimtTime = anim.Time;
        // Finishes without finishEvent, which only OnUpdate sends.
        if (m_PlayAndFinish.Value)
            Finish();
    }

    public override void OnUpdate()
    {
        if (anim == null || m_Player == null)
            return;
        // A ClampForever clip holds its last pose instead of being disabled, so its time has to
        // show that it ended; other modes end when the state is disabled.
        var clamps = anim.WrapMode == WrapMode.ClampForever;
        if (!m_ReverseAnimation.Value)
        {
            if (!anim.Enabled || (clamps && anim.Time > anim.Length))
            {
                SendEvent(finishEvent);
                Finish();
                return;
            }
            if (!clamps && anim.Time > anim.Length && prevAnimtTime < anim.Length)
                SendEvent(loopEvent);
        }
        else
        {
            // Backward, the end is time 0, and reaching it exactly is enough, while the forward
            // test needs a time beyond the length.
            if (!anim.Enabled || (clamps && anim.Time <= 0f))
            {
                SendEvent(finishEvent);
                Finish();
                return;
            }
            if (!clamps && anim.Time < 0f && prevAnimtTime > 0f)
                SendEvent(loopEvent);
        }
    }

    public override void OnExit()
    {
        if (stopOnExit && m_Player != null && !string.IsNullOrEmpty(animName.Value))
            m_Player.Stop(animName.Value);
    }
}
