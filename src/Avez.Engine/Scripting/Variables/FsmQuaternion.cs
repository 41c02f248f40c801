using System.Numerics;
using Avez.Engine.Content;
namespace Avez.Engine.Scripting;

/// <summary>A rotation variable or action field (content writes it as Euler degrees).</summary>
[Serializable, ContentType]
public sealed class FsmQuaternion : FsmVar<Quaternion>
{
    public override FsmVariableKind Kind => FsmVariableKind.Quaternion;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmQuaternion(Quaternion value) => new() { Value = value };
}
