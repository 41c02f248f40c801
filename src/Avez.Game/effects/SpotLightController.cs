using Avez.Engine;
using Avez.Engine.Content;

/// <summary>Carried by some scene objects; it does nothing (the spotlights are the environment controller's).</summary>
[ContentType]
public class SpotLightController : Behaviour
{
}
