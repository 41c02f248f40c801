using System.Text.Json;

namespace Avez.Engine.Content;

/// <summary>
/// Reads a field value of a type in a format of its own (an animation curve written as key pairs, say).
/// Report problems through <paramref name="context"/> and return null; never throw for bad content.
/// </summary>
/// <param name="context">Where the value sits, and helpers to read nested values and report errors.</param>
/// <param name="value">The JSON value of the field.</param>
/// <param name="targetType">The declared type of the field (the registered type or a subtype of it).</param>
public delegate object? ContentValueReader(ContentReadContext context, JsonElement value, Type targetType);

/// <summary>
/// Builds an asset from its entry in an asset file (an object with "$type", "name" and the kind's own keys).
/// Report problems through <paramref name="context"/> and return null; never throw for bad content.
/// </summary>
public delegate object? ContentAssetReader(ContentReadContext context, JsonElement entry, string name);
