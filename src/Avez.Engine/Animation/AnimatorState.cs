namespace Avez.Engine.Animation;

/// <summary>
/// A state of a controller: the clip it plays (none holds the pose, and counts as one second long) or the blend
/// tree it plays in the clip's place, its speed, the behaviours told when it is entered and left, and the
/// transitions out of it, tested in order.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;

    /// <summary>Clips blended by parameters; when set, <see cref="Clip"/> is not played.</summary>
    public BlendTree? BlendTree;
    public float Speed = 1f;
    public List<StateMachineBehaviour> Behaviours = new();
    public List<AnimatorStateTransition> Transitions = new();

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Clip = clip;
    }

    public AnimatorState(string name, BlendTree tree)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        BlendTree = tree ?? throw new ArgumentNullException(nameof(tree));
    }

    public AnimatorStateTransition AddTransition(string to)
    {
        var transition = new AnimatorStateTransition(to);
        Transitions.Add(transition);
        return transition;
    }

    public AnimatorState With(StateMachineBehaviour behaviour)
    {
        Behaviours.Add(behaviour ?? throw new ArgumentNullException(nameof(behaviour)));
        return this;
    }

    public override string ToString() => Name;
}
