using Avez.Engine;
using Avez.Engine.Content;

/// <summary>Carried by some scene objects; it does nothing.</summary>
[ContentType]
public class IncrementRenderQueue : Behaviour
{
}
