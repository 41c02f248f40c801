using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A colour variable or action field.</summary>
[Serializable, ContentType]
public sealed class FsmColor : FsmVar<Color>
{
    public override FsmVariableKind Kind => FsmVariableKind.Color;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmColor(Color value) => new() { Value = value };
}
