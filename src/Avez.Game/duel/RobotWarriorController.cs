using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.Tweening;

namespace Duel;

/// <summary>
/// The duel's opponent. A duel action makes it play one of its attacks; the attack animation's own events tell the
/// action when to start the stroke sequence (<see cref="Attack"/>), when the blow lands (<see cref="Damage"/>) and
/// when the attack is over (<see cref="AnimationEnd"/>). When the player wins an exchange the robot reels back to
/// where it stood when it woke.
/// </summary>
[ContentType]
public class RobotWarriorController : Behaviour, IContentValidated
{
    public const string TRIGGER_DRAW_SWORD = "DrawSword";
    public const string TRIGGER_HIT = "Hit";
    public const string PARAM_HIT_RANDOM = "HitRandom";
    public const string PARAM_ON = "On";
    private const float HIT_RETURN_SECONDS = 0.5f;

    public Animator? m_Animator;
    public Animator? m_SwordAnimator;
    [NonSerialized] private Action? m_FightSequenceStart;
    [NonSerialized] private Action? m_FightSequenceDamage;
    [NonSerialized] private Action? m_FightSequenceComplete;
    [NonSerialized] private System.Numerics.Vector3 m_OriginalPosition;
    public ParticleSystem? m_DamageFX;
    public ParticleSystem? m_JumpFX;
    public ParticleSystem? m_DashFX;
    public ParticleSystem? m_StepFX;
    public ParticleSystem? m_DragLeftFX;
    public ParticleSystem? m_DragRightFX;

    public System.Numerics.Vector3 OriginalPosition => m_OriginalPosition;

    /// <summary>An exchange is under way: its animation events still reach the duel action.</summary>
    public bool HasListeners => m_FightSequenceStart is not null || m_FightSequenceDamage is not null || m_FightSequenceComplete is not null;

    /// <summary>The robot's attacks are triggers of its body animator; without one it never attacks.</summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_Animator == null)
        {
            problems.Report(nameof(m_Animator), "the robot warrior has no body animator to play its attacks");
            return;
        }
        if (m_Animator.Controller is { } controller)
        {
            foreach (var attack in Enum.GetNames<DuelAnimationStateTypes>())
            {
                if (!controller.Parameters.Any(p => p.Name == attack))
                    problems.Report(nameof(m_Animator), $"the robot's animator controller '{controller.Name}' has no trigger {attack}");
            }
        }
    }

    /// <summary>Where it stands now is where it returns to; recorded on waking, so an attack in its first frame starts there too.</summary>
    protected override void Awake() => m_OriginalPosition = Transform.Position;

    public void PlayAnimationAndSequence(string fightAnimation, Action? fightSequenceStart, Action? fightSequenceEnd, Action? fightSequenceDamage)
    {
        Transform.Position = m_OriginalPosition;
        m_FightSequenceStart = fightSequenceStart;
        m_FightSequenceComplete = fightSequenceEnd;
        m_FightSequenceDamage = fightSequenceDamage;
        if (m_Animator != null && m_Animator.IsInitialized)
            m_Animator.SetTrigger(fightAnimation);
        else
            Debug.LogError("[RobotWarriorController] " + Name + " has no working animator to play " + fightAnimation + ".");
    }

    /// <summary>Detaches the duel action: the rest of the animation's events call nothing.</summary>
    public void EndAttackSequence()
    {
        m_FightSequenceStart = null;
        m_FightSequenceDamage = null;
        m_FightSequenceComplete = null;
    }

    /// <summary>The player won the exchange: sparks, one of three hit reactions, and back to the starting depth.</summary>
    public void Hit()
    {
        m_DamageFX?.Play();
        if (m_Animator != null && m_Animator.IsInitialized)
        {
            m_Animator.SetInteger(PARAM_HIT_RANDOM, Rng.Range(0, 3));
            m_Animator.SetTrigger(TRIGGER_HIT);
        }
        Tween.Kill(Transform);
        Transform.TweenPositionZ(m_OriginalPosition.Z, HIT_RETURN_SECONDS).SetTarget(Transform);
    }

    public void Attack() => m_FightSequenceStart?.Invoke();

    public void Damage() => m_FightSequenceDamage?.Invoke();

    public void AnimationEnd() => m_FightSequenceComplete?.Invoke();

    public void SwordShow()
    {
        if (m_SwordAnimator != null && m_SwordAnimator.IsInitialized)
            m_SwordAnimator.SetBool(PARAM_ON, true);
        if (m_Animator != null && m_Animator.IsInitialized)
            m_Animator.SetTrigger(TRIGGER_DRAW_SWORD);
    }

    public void SwordHide()
    {
        if (m_SwordAnimator != null && m_SwordAnimator.IsInitialized)
            m_SwordAnimator.SetBool(PARAM_ON, false);
    }

    public void PlayJumpFX() => m_JumpFX?.Play();

    public void PlayDashFX() => m_DashFX?.Play();

    public void PlayStepFX() => m_StepFX?.Play();

    public void PlayDragFX()
    {
        m_DragLeftFX?.Play();
        m_DragRightFX?.Play();
    }
}
