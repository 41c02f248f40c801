using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A float variable or action field.</summary>
[Serializable, ContentType]
public sealed class FsmFloat : FsmVar<float>
{
    public override FsmVariableKind Kind => FsmVariableKind.Float;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmFloat(float value) => new() { Value = value };
}
