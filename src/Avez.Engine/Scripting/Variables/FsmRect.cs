using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A rectangle variable or action field.</summary>
[Serializable, ContentType]
public sealed class FsmRect : FsmVar<Rect>
{
    public override FsmVariableKind Kind => FsmVariableKind.Rect;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmRect(Rect value) => new() { Value = value };
}
