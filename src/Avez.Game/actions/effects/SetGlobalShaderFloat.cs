using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.Scripting;

/// <summary>Sets a global shader float, once or every frame.</summary>
[Serializable, ContentType]
public sealed class SetGlobalShaderFloat : GlobalShaderAction
{
    public FsmFloat m_Value = new();

    protected override void Set(string propertyName) => Shader.SetGlobalFloat(propertyName, m_Value.Value);
}
