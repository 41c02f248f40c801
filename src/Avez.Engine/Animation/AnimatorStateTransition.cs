namespace Avez.Engine.Animation;

/// <summary>
/// A move from a state (or from any state) to <see cref="To"/> when all <see cref="Conditions"/> hold and, with
/// <see cref="HasExitTime"/>, once the state's normalised time has reached <see cref="ExitTime"/> (0.5 half way,
/// 1 at the end, 2 after two plays). On a looping clip an exit time below 1 is met once each repetition.
/// <see cref="Duration"/> seconds of cross-fade blend the old state's pose into the new one; 0 cuts.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration;

    /// <summary>For a transition from any state: whether it may fire while already in its destination (restarting it).</summary>
    public bool CanTransitionToSelf;

    public AnimatorStateTransition() { }

    public AnimatorStateTransition(string to) => To = to ?? throw new ArgumentNullException(nameof(to));

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorStateTransition AtExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition Fading(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public override string ToString() => $"-> {To}";
}
