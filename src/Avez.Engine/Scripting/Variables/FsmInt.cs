using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>An int variable or action field.</summary>
[Serializable, ContentType]
public sealed class FsmInt : FsmVar<int>
{
    public override FsmVariableKind Kind => FsmVariableKind.Int;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmInt(int value) => new() { Value = value };
}
