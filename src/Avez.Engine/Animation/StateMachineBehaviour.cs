namespace Avez.Engine.Animation;

/// <summary>
/// Game code told when an animator enters or leaves a state. Attach to a state of a controller (in content, a
/// registered subclass written with its "$type" and fields); every animator playing the controller gets its own
/// copy of the behaviour, made from the controller's (a shallow copy: a list field is shared between copies).
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>After the animator moved into the state (its normalised time is 0, or where Play put it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>When the animator leaves the state, before the next state is entered.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }

    internal StateMachineBehaviour CopyForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}

/// <summary>Where an animator is in one of its states.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Time in lengths of the state's clip; past 1 after the first play of a looping or held clip.</summary>
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds (1 for a state without a clip).</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public override string ToString() => $"{Name} at {NormalizedTime:0.###}";
}
