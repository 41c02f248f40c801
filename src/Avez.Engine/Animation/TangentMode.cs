namespace Avez.Engine.Animation;

/// <summary>How the curve leaves a key towards the next one.</summary>
public enum TangentMode
{
    /// <summary>The key's own <see cref="Keyframe.InTangent"/> and <see cref="Keyframe.OutTangent"/>.</summary>
    Free,

    /// <summary>Straight lines to the neighbouring keys.</summary>
    Linear,

    /// <summary>Holds this key's value until the next key.</summary>
    Constant,

    /// <summary>A slope taken from the neighbouring keys, so the curve passes through without a kink.</summary>
    Smooth,
}
