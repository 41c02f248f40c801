/*
 * Looks up colours and sizes in the JSON content beside the test binaries, so that expected pixels
 * need not be repeated in the tests. Each public method opens one file, finds the object or asset
 * by name, converts its number array through Rgba and closes the file again. Something that cannot
 * be found raises an exception instead of yielding a default, which would let a pixel check
 * compare against a wrong colour.
 */
using System.Text.Json;

namespace Avez.Desktop.Tests;

/// <summary>Colours read from the content shipped beside the executable, so pixel checks follow the content's own colours.</summary>
public static class ContentColours
{
    /// <summary>
    /// The parser rejects comments and trailing commas unless told otherwise, and a content file
    /// may hold either.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The caller must dispose the document and read what it needs before that, since its elements
    /// are unusable afterwards. The public methods return plain floats for this reason.
    /// </summary>
    private static JsonDocument Open(string relativePath) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", relativePath)), s_options);

    /// <summary>The colour of the Image on the object named <paramref name="name"/> of the template (the template itself or any child).</summary>
    public static (float R, float G, float B, float A) Image(string template, string name)
    {
        using var document = Open(Path.Combine("templates", template + ".json"));
        var found = Named(document.RootElement, name) ?? throw new InvalidDataException($"The template {template} has no object {name}.");
        foreach (var component in found.GetProperty("components").EnumerateArray())
        {
            // The first Image in the list decides. Property names are case-sensitive: components
            // spell it "Color", while materials below use "color".
            if (component.TryGetProperty("$type", out var type) && type.GetString() == "Image")
                return Rgba(component.GetProperty("Color"));
        }
        throw new InvalidDataException($"{template}/{name} has no Image.");
    }

    /// <summary>The size in canvas units of the object named <paramref name="name"/> of the template, from its RectTransform's offsets.</summary>
    public static (float Width, float Height) Size(string template, string name)
    {
        using var document = Open(Path.Combine("templates", template + ".json"));
        var found = Named(document.RootElement, name) ?? throw new InvalidDataException($"The template {template} has no object {name}.");
        foreach (var component in found.GetProperty("components").EnumerateArray())
        {
            if (component.TryGetProperty("$type", out var type) && type.GetString() == "RectTransform")
            {
                var min = Rgba(component.GetProperty("OffsetMin"));
                var max = Rgba(component.GetProperty("OffsetMax"));
                // Offsets of [-50, -20] and [50, 20] give 100 by 40. The anchors are not read, so
                // the result leaves out any size that comes from stretching with a parent.
                return (max.Item1 - min.Item1, max.Item2 - min.Item2);
            }
        }
        throw new InvalidDataException($"{template}/{name} has no RectTransform.");
    }

    /// <summary>The colour of the material <paramref name="material"/> in the content's asset file <paramref name="assets"/>.</summary>
    public static (float R, float G, float B, float A) Material(string assets, string material)
    {
        using var document = Open(Path.Combine("assets", assets + ".json"));
        foreach (var asset in document.RootElement.GetProperty("assets").EnumerateArray())
        {
            if (asset.TryGetProperty("$type", out var type) && type.GetString() == "Material"
                && asset.TryGetProperty("name", out var n) && n.GetString() == material)
                return Rgba(asset.GetProperty("color"));
        }
        throw new InvalidDataException($"The assets {assets} have no material {material}.");
    }

    /// <summary>
    /// Searches depth first, testing an element before its children, so the first match in file
    /// order wins when a name occurs twice. Null means that neither the element nor anything below
    /// it has the name.
    /// </summary>
    private static JsonElement? Named(JsonElement element, string name)
    {
        if (element.TryGetProperty("name", out var n) && n.GetString() == name)
            return element;
        if (!element.TryGetProperty("children", out var children))
            return null;
        foreach (var child in children.EnumerateArray())
        {
            if (Named(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Missing channels are filled in: green and blue with 0, alpha with 1, so [0.5] becomes (0.5,
    /// 0, 0, 1). That also lets Size pass two-number offsets through here and use the first two
    /// items. An empty array throws.
    /// </summary>
    private static (float, float, float, float) Rgba(JsonElement colour)
    {
        var c = colour.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return (c[0], c.Length > 1 ? c[1] : 0f, c.Length > 2 ? c[2] : 0f, c.Length > 3 ? c[3] : 1f);
    }
}
