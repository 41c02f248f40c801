namespace Avez.Engine.Rendering;

/// <summary>What the render back end is drawing at the moment.</summary>
public sealed class RenderingSystem : EngineSystem
{
    public Camera? Camera { get; internal set; }

    public override void BeginFrame() => Camera = null;
}
