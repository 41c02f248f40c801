namespace Avez.Engine.Content;

/// <summary>One problem found in content: the file (relative to the content folder), the JSON path and what went wrong.</summary>
/// <param name="File">The file, relative to the content folder, with forward slashes ("scenes/Scene_01.json").</param>
/// <param name="JsonPath">Where in the file, such as "$.objects[3].components[1].m_Damage".</param>
/// <param name="Message">What was found and what was expected.</param>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}
