namespace Avez.Engine.Animation;

/// <summary>
/// A layer of a controller above its base layer: a state machine of its own (states, default state, transitions,
/// on the controller's shared parameters) whose pose overrides the layers below by the layer's weight. With a
/// <see cref="Mask"/>, only tracks on the named children (and everything below them) play from this layer, so an
/// aiming torso or a sword arm plays over the walk without freezing the legs. In a controller file:
/// <code>
/// "Layers": [ { "Name": "Aim", "DefaultWeight": 1, "Mask": ["Spine"], "DefaultState": "Aim",
///               "States": [ { "Name": "Aim", "BlendTree": { ... } } ] } ]
/// </code>
/// </summary>
[Serializable]
public sealed class AnimatorControllerLayer
{
    public string Name = "";

    /// <summary>The weight an animator starts this layer with (0 to 1); see <see cref="Animator.SetLayerWeight"/>.</summary>
    public float DefaultWeight = 1f;

    /// <summary>Paths of the children this layer animates, each with everything below it ("" is the object itself and so all); empty animates all.</summary>
    public List<string> Mask = new();

    public List<AnimatorState> States = new();
    public string DefaultState = "";
    public List<AnimatorStateTransition> AnyStateTransitions = new();

    public AnimatorControllerLayer() { }

    public AnimatorControllerLayer(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>Adds a state; the first one added becomes the layer's default unless one is named.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => AddState(new AnimatorState(name, clip));

    public AnimatorState AddState(string name, BlendTree tree) => AddState(new AnimatorState(name, tree));

    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorStateTransition(to);
        AnyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>Limits the layer to these children (and what is below them).</summary>
    public AnimatorControllerLayer Masked(params string[] paths)
    {
        Mask.AddRange(paths);
        return this;
    }

    private AnimatorState AddState(AnimatorState state)
    {
        States.Add(state);
        if (string.IsNullOrEmpty(DefaultState))
            DefaultState = state.Name;
        return state;
    }

    public override string ToString() => $"{Name} ({States.Count} states)";
}
