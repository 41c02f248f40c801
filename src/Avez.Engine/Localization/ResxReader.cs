using System.Xml;

namespace Avez.Engine.Localization;

/// <summary>
/// Reads the string entries of a .resx file: <c>&lt;data name="Term"&gt;&lt;value&gt;Text&lt;/value&gt;&lt;/data&gt;</c>.
/// Entries with a type or mime type other than a plain string (images, serialised objects) are skipped; a file that
/// is not well-formed XML, is not a resx root, or has an entry without a name is damaged as a whole.
/// </summary>
internal static class ResxReader
{
    private static readonly XmlReaderSettings s_settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = false,
    };

    /// <exception cref="ResxException">The file is damaged; the message says where.</exception>
    public static Dictionary<string, string> Read(TextReader text, out List<string> warnings)
    {
        warnings = new List<string>();
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        XmlDocument document;
        try
        {
            using var reader = XmlReader.Create(text, s_settings);
            document = new XmlDocument { XmlResolver = null };
            document.Load(reader);
        }
        catch (XmlException ex)
        {
            throw new ResxException($"not well-formed XML at line {ex.LineNumber}, position {ex.LinePosition}: {ex.Message}");
        }
        var root = document.DocumentElement;
        if (root is null || root.Name != "root")
            throw new ResxException($"expected a <root> element, found <{root?.Name}>");

        var index = 0;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement { Name: "data" } data)
                continue;
            index++;
            var name = data.GetAttribute("name");
            if (string.IsNullOrEmpty(name))
                throw new ResxException($"data entry {index} has no name");
            var type = data.GetAttribute("type");
            if ((type.Length > 0 && !type.StartsWith("System.String", StringComparison.Ordinal)) || data.GetAttribute("mimetype").Length > 0)
                continue;
            var value = data["value"]?.InnerText ?? "";
            if (!entries.TryAdd(name, value))
            {
                warnings.Add($"the term \"{name}\" is given twice; the later text is used");
                entries[name] = value;
            }
        }
        return entries;
    }
}

internal sealed class ResxException : Exception
{
    public ResxException(string message) : base(message) { }
}
