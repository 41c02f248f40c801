namespace Avez.Engine.Content;

/// <summary>
/// The hook a layer uses to plug into content: any non-abstract class implementing this interface, with a
/// parameterless constructor, in an assembly given to <see cref="ContentRegistry.RegisterAssembly"/> is created
/// once and asked to register what attributes cannot say: asset kinds with their own readers (sound groups,
/// animator controllers, curves), value readers for compact formats, extra type names, tags and layers.
/// Types marked <see cref="ContentTypeAttribute"/> need no module; the assembly scan registers them.
/// </summary>
public interface IContentModule
{
    void Register(ContentRegistry registry);
}
