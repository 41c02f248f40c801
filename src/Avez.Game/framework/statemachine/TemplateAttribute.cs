namespace QuarlFramework.Utils;

/// <summary>Names the object template a singleton is made from, instead of a bare new object.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateAttribute : Attribute
{
    public string Name = string.Empty;

    public TemplateAttribute() { }

    public TemplateAttribute(string name) => Name = name;
}
