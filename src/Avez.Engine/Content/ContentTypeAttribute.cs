namespace Avez.Engine.Content;

/// <summary>
/// Registers a type as creatable from content: a component, a mission-machine action, an asset type, or a plain
/// record used polymorphically. Only types with this attribute (or registered in code through the content
/// registry) can be named in content files; nothing is ever created "by any type name".
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ContentTypeAttribute : Attribute
{
    public ContentTypeAttribute() { }

    /// <param name="name">The name content files use; the class name when omitted.</param>
    public ContentTypeAttribute(string name) => Name = name;

    public string? Name { get; }
}
