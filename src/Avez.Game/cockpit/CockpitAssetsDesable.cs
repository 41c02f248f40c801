using Avez.Engine;
using Avez.Engine.Content;

/// <summary>Holds a list of cockpit objects for scene data; it does nothing by itself.</summary>
[ContentType]
public class CockpitAssetsDesable : Behaviour
{
    public GameObject[] objects = [];
}
