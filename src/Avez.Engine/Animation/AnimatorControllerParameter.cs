namespace Avez.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}

/// <summary>A named value of a controller that transitions test; each animator has its own copy, starting at the default.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string Name = "";
    public AnimatorControllerParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;

    public AnimatorControllerParameter() { }

    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Type = type;
    }

    /// <summary>The id used by the animator's by-number setters: <see cref="Animator.StringToHash"/> of the name.</summary>
    public int NameHash => Animator.StringToHash(Name);

    public override string ToString() => $"{Name} ({Type})";
}
