using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Gives renderers another material depending on the scene that is active when it starts.</summary>
[ContentType]
public class MaterialSelector : Behaviour
{
    /// <summary>In scene <see cref="m_Scene"/>, <see cref="m_Renderer"/> draws with <see cref="m_Material"/>.</summary>
    [Serializable]
    public sealed class SceneMeshMaterial
    {
        public string m_Scene = "";
        public Renderer? m_Renderer;
        public Material? m_Material;
    }

    public List<SceneMeshMaterial> m_Settings = new();

    protected override void Start()
    {
        var scene = Scenes.ActiveScene.Name;
        foreach (var entry in m_Settings)
        {
            if (entry.m_Scene == scene && entry.m_Renderer != null)
                entry.m_Renderer.Material = entry.m_Material;
        }
    }
}
