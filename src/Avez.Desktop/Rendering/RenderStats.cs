namespace Avez.Desktop;

/// <summary>What the last frame cost the GPU side: draw calls issued and the objects they drew.</summary>
internal sealed class RenderStats
{
    public int DrawCalls { get; set; }

    public int MeshInstances { get; set; }

    public int Transparent { get; set; }

    public int UiElements { get; set; }

    /// <summary>Particles drawn (over every view).</summary>
    public int Particles { get; set; }

    public void Reset()
    {
        DrawCalls = 0;
        MeshInstances = 0;
        Transparent = 0;
        UiElements = 0;
        Particles = 0;
    }
}
