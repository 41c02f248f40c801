using Avez.Engine.Content;
using Avez.Engine.Rendering;
namespace Avez.Engine.Scripting;

/// <summary>A texture variable or action field (the asset is shared, not copied).</summary>
[Serializable, ContentType]
public sealed class FsmTexture : FsmVar<Texture2D?>
{
    public override FsmVariableKind Kind => FsmVariableKind.Texture;

    /// <summary>A literal field value.</summary>
    public static implicit operator FsmTexture(Texture2D? value) => new() { Value = value };
}
