namespace Avez.Engine.Content;

/// <summary>
/// Marks a string field that names a file inside the content folder (a PNG, a shader, a font). The content loader
/// checks that the path stays inside the content folder and stores it as a full path.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFileAttribute : Attribute
{
}
