namespace Avez.Engine;

/// <summary>
/// Marks a private field as serialised: it is copied by Instantiate and can be set from content.
/// Public instance fields are serialised unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
