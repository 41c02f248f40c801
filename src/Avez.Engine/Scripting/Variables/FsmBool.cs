using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A bool variable or action field.</summary>
[Serializable, ContentType]
public sealed class FsmBool : FsmVar<bool>
{
    public override FsmVariableKind Kind => FsmVariableKind.Bool;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmBool(bool value) => new() { Value = value };
}
