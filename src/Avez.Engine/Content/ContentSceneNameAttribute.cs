namespace Avez.Engine.Content;

/// <summary>
/// Marks a string field that names a scene to load. The content loader checks, set or not, that scenes.json lists
/// it: a name that is not there fails only when play reaches the load.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentSceneNameAttribute : Attribute
{
}
