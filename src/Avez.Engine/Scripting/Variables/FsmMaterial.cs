using Avez.Engine.Content;
using Avez.Engine.Rendering;
namespace Avez.Engine.Scripting;

/// <summary>A material variable or action field (the asset is shared, not copied).</summary>
[Serializable, ContentType]
public sealed class FsmMaterial : FsmVar<Material?>
{
    public override FsmVariableKind Kind => FsmVariableKind.Material;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmMaterial(Material? value) => new() { Value = value };
}
