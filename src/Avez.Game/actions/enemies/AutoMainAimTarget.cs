/*
 * On entry, finds the arm's controller, passes it the offsets and target and starts the aim.
 * OnUpdate then counts down the holster delay and moves from HOLSTER_OUT to AIMING. It finishes on
 * the update that finds the current phase equal to m_StateToExit.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Gun;

/// <summary>Draws the vehicle's weapon arm and aims it at a target; finishes in the phase chosen (never, by default).</summary>
[Serializable, ContentType]
public sealed class AutoMainAimTarget : FsmAction
{
    public enum AutoMainAimState
    {
        HOLSTER_OUT = 0,
        AIMING = 1,
        HOLSTER_IN = 2,
        NONE = 3,
    }

    public FsmGameObject m_Target = new();
    public FsmGameObject m_AimAnimatorObject = new();
    [NonSerialized] private AimAnimatorController? m_AimController;
    public float m_XOffset;
    public float m_YOffset;
    /// <summary>
    /// Running countdown, reloaded from m_HolsterTimer on entry so that each entry waits the full
    /// delay.
    /// </summary>
    [NonSerialized] private float m_HolsterTime = 0.8f;
    public float m_HolsterTimer = 0.8f;
    public AutoMainAimState m_StateToExit = AutoMainAimState.NONE;
    [NonSerialized] private AutoMainAimState m_CurrentState;

    public AutoMainAimState CurrentState => m_CurrentState;

    public override void OnEnter()
    {
        m_CurrentState = AutoMainAimState.HOLSTER_OUT;
        m_AimController = m_AimAnimatorObject.Value != null ? m_AimAnimatorObject.Value.GetComponent<AimAnimatorController>() : null;
        if (m_AimController == null)
        {
            Debug.LogError($"AutoMainAimTarget on {Owner.Name}: {m_AimAnimatorObject.Value?.Name ?? "its arm object"} has no AimAnimatorController.");
            Finish();
            return;
        }
        m_AimController.m_HeightOffset = m_YOffset;
        m_AimController.m_WidthOffset = m_XOffset;
        m_AimController.StartAim();
        // The target is read once here; a later change to the variable reaches the controller only
        // on the next entry.
        m_AimController.m_Target = m_Target.Value;
        m_HolsterTime = m_HolsterTimer;
    }

    public override void OnUpdate()
    {
        // Tested before the phase advances, so a new phase is seen one update later. With a 0.8 s
        // delay and 0.5 s frames, the time goes to 0.3, then -0.2; AIMING starts on the second
        // update and, if it is the exit phase, finishes on the third.
        if (m_CurrentState == m_StateToExit)
        {
            Finish();
            return;
        }
        switch (m_CurrentState)
        {
            case AutoMainAimState.HOLSTER_OUT:
                m_HolsterTime -= Time.DeltaTime;
                if (m_HolsterTime <= 0f)
                    m_CurrentState = AutoMainAimState.AIMING;
                break;
            case AutoMainAimState.HOLSTER_IN:
                m_HolsterTime -= Time.DeltaTime;
                if (m_HolsterTime <= 0f)
                    Finish();
                break;
        }
    }
}
