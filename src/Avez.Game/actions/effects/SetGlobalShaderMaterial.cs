using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;

/// <summary>Sets a global shader texture, once or every frame.</summary>
[Serializable, ContentType]
public sealed class SetGlobalShaderMaterial : GlobalShaderAction
{
    public FsmTexture m_Value = new();

    protected override void Set(string propertyName) => Shader.SetGlobalTexture(propertyName, m_Value.Value);
}
