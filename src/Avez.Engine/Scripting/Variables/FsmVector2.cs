using System.Numerics;
using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A 2-vector variable or action field.</summary>
[Serializable, ContentType]
public sealed class FsmVector2 : FsmVar<Vector2>
{
    public override FsmVariableKind Kind => FsmVariableKind.Vector2;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmVector2(Vector2 value) => new() { Value = value };
}
