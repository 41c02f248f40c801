using System.Text.Json;

namespace Avez.Engine.Content;

/// <summary>
/// What a custom reader (<see cref="ContentValueReader"/>, <see cref="ContentAssetReader"/>) sees: the file and
/// JSON path of the value it reads, a way to report errors there, and the loader's own reading of nested values,
/// so a reader can hand parts of its value back to the standard rules.
/// </summary>
public sealed class ContentReadContext
{
    private readonly ContentFileReader _reader;
    private readonly JsonPath _path;

    internal ContentReadContext(ContentFileReader reader, JsonPath path)
    {
        _reader = reader;
        _path = path;
    }

    /// <summary>The file being read, relative to the content folder.</summary>
    public string File => _reader.File;

    /// <summary>The JSON path of the value being read.</summary>
    public string JsonPath => _path.ToString();

    /// <summary>The registry the loader uses.</summary>
    public ContentRegistry Registry => _reader.Library.Registry;

    /// <summary>Reports an error at this value, or at <paramref name="relativePath"/> inside it ("keys[2]", "[0].time").</summary>
    public void Error(string message, string relativePath = "") =>
        _reader.Report(_path.Append(relativePath), message);

    /// <summary>Reads a property of an object value by the standard rules; false (and an error) when it is absent and required.</summary>
    public bool TryReadProperty<T>(JsonElement obj, string name, out T? value, bool required = false)
    {
        value = default;
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var element))
        {
            if (required)
                Error($"'{name}' is missing", "");
            return !required;
        }
        var result = _reader.ReadValue(element, typeof(T), _path.Property(name));
        if (ReferenceEquals(result, ContentFileReader.Failed))
            return false;
        value = (T?)result;
        return true;
    }

    /// <summary>Reads a nested value (found at <paramref name="relativeName"/> or index) by the standard rules; null after an error.</summary>
    public object? Read(JsonElement value, Type type, string relativeName)
    {
        var result = _reader.ReadValue(value, type, _path.Property(relativeName));
        return ReferenceEquals(result, ContentFileReader.Failed) ? null : result;
    }

    /// <summary>A context for the value at <paramref name="property"/> inside this one, so nested reads and errors name it.</summary>
    public ContentReadContext At(string property) => new(_reader, _path.Property(property));

    /// <summary>Reads <paramref name="value"/> as a <paramref name="type"/> at this very path by the standard rules; null after an error.</summary>
    public object? ReadHere(JsonElement value, Type type)
    {
        var result = _reader.ReadValue(value, type, _path);
        return ReferenceEquals(result, ContentFileReader.Failed) ? null : result;
    }

    /// <summary>Reads the element at <paramref name="index"/> of an array value by the standard rules; null after an error.</summary>
    public object? Read(JsonElement value, Type type, int index)
    {
        var result = _reader.ReadValue(value, type, _path.Index(index));
        return ReferenceEquals(result, ContentFileReader.Failed) ? null : result;
    }

    /// <summary>
    /// Binds the properties of <paramref name="obj"/> to the serialised fields of <paramref name="target"/>,
    /// skipping the keys in <paramref name="skip"/>; unknown keys are errors.
    /// </summary>
    public void BindFields(object target, JsonElement obj, params string[] skip) =>
        _reader.BindFields(target, obj, _path, skip);

    /// <summary>An asset by name, or null (and an error at this value) when there is none of that type.</summary>
    public T? GetAsset<T>(string name) where T : class => _reader.ResolveAsset(name, typeof(T), _path) as T;

    /// <summary>
    /// The full path of a file named relative to the content folder, or null (and an error) when it leads outside
    /// the folder or does not exist.
    /// </summary>
    public string? ResolveContentFile(string relativePath) => _reader.ResolveContentFile(relativePath, _path);

    /// <summary>Whether any error has been reported since this reader started; lets a reader stop early.</summary>
    public int ErrorCount => _reader.ErrorCount;
}
