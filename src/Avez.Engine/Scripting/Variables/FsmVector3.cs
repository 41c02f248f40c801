using System.Numerics;
using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A 3-vector variable or action field.</summary>
[Serializable, ContentType]
public sealed class FsmVector3 : FsmVar<Vector3>
{
    public override FsmVariableKind Kind => FsmVariableKind.Vector3;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmVector3(Vector3 value) => new() { Value = value };
}
