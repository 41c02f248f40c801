using System.Reflection;
using System.Text;

namespace QuarlFramework.Core.Save;

/// <summary>
/// The save file's encoding: a small versioned binary record that names its class and each field, so a
/// reader can tell a good record from damaged bytes without ever creating types named by the file.
/// <code>
/// "AVZS" | u16 version | str class | u16 n | n × (str name, u8 kind, value) | nothing after
/// str = u16 byte length + UTF-8; values: int32, float32, bool (0/1), str, or a keyed table (u16 n, n × (str key, u8 kind, value))
/// </code>
/// Fields are the record's public and serialisable instance fields of those kinds, in declaration order.
/// </summary>
public static class SaveFileCodec
{
    public const int Version = 1;

    /// <summary>Files larger than this are refused before they are read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const int MaxStringBytes = 4096;
    private const int MaxEntries = 1024;
    private static readonly byte[] s_magic = "AVZS"u8.ToArray();

    private enum Kind : byte
    {
        Int = 1,
        Float = 2,
        Bool = 3,
        String = 4,
        Table = 5,
    }

    public static byte[] Encode<T>(T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(s_magic);
            w.Write((ushort)Version);
            WriteString(w, typeof(T).FullName!);
            var fields = FieldsOf(typeof(T));
            w.Write((ushort)fields.Length);
            foreach (var field in fields)
            {
                WriteString(w, field.Name);
                WriteValue(w, field.GetValue(record), field.FieldType);
            }
        }
        if (buffer.Length > MaxFileBytes)
            throw new InvalidOperationException($"A save record of {buffer.Length} bytes is over the {MaxFileBytes}-byte limit.");
        return buffer.ToArray();
    }

    /// <summary>Reads a record of type <typeparamref name="T"/>; anything else is <see cref="SaveDataDamagedException"/>.</summary>
    public static T Decode<T>(ReadOnlySpan<byte> bytes) where T : class, new()
    {
        if (bytes.Length > MaxFileBytes)
            throw new SaveDataDamagedException($"The save file is {bytes.Length} bytes, over the {MaxFileBytes}-byte limit.");
        var reader = new SpanReader(bytes);
        if (!reader.Take(4).SequenceEqual(s_magic))
            throw new SaveDataDamagedException("The save file does not start with the save marker.");
        int version = reader.UInt16();
        if (version != Version)
            throw new SaveDataDamagedException($"The save file has version {version}; this game reads version {Version}.");
        string className = reader.String();
        if (className != typeof(T).FullName)
            throw new SaveDataDamagedException($"The save file holds a {className}, not a {typeof(T).FullName}.");

        var fields = FieldsOf(typeof(T));
        int count = reader.UInt16();
        if (count != fields.Length)
            throw new SaveDataDamagedException($"The save file has {count} fields; a {typeof(T).Name} has {fields.Length}.");
        var record = new T();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = reader.String();
            var field = Array.Find(fields, f => f.Name == name)
                ?? throw new SaveDataDamagedException($"The save file names a field '{name}' that a {typeof(T).Name} does not have.");
            if (!seen.Add(name))
                throw new SaveDataDamagedException($"The save file names the field '{name}' twice.");
            field.SetValue(record, ReadValue(ref reader, field.FieldType));
        }
        if (!reader.AtEnd)
            throw new SaveDataDamagedException("The save file has bytes after its record.");
        return record;
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsInitOnly && !f.Name.StartsWith('<') && !f.IsDefined(typeof(NonSerializedAttribute)) && (f.IsPublic || f.IsDefined(typeof(Avez.Engine.SerializeFieldAttribute))))
            .Where(f => KindOf(f.FieldType) is not null)
            .OrderBy(f => f.MetadataToken)
            .ToArray();

    private static Kind? KindOf(Type type) =>
        type == typeof(int) ? Kind.Int
        : type == typeof(float) ? Kind.Float
        : type == typeof(bool) ? Kind.Bool
        : type == typeof(string) ? Kind.String
        : typeof(IDictionary<string, object>).IsAssignableFrom(type) ? Kind.Table
        : null;

    private static void WriteValue(BinaryWriter w, object? value, Type declared)
    {
        var kind = KindOf(value?.GetType() ?? declared)
            ?? throw new InvalidOperationException($"A {value?.GetType().Name} cannot be stored in a save file.");
        w.Write((byte)kind);
        switch (kind)
        {
            case Kind.Int: w.Write((int)value!); break;
            case Kind.Float: w.Write((float)value!); break;
            case Kind.Bool: w.Write((bool)value! ? (byte)1 : (byte)0); break;
            case Kind.String: WriteString(w, (string?)value ?? string.Empty); break;
            case Kind.Table:
                var table = (IDictionary<string, object>?)value ?? new Dictionary<string, object>();
                if (table.Count > MaxEntries)
                    throw new InvalidOperationException($"A save table holds {table.Count} entries, over the {MaxEntries} limit.");
                w.Write((ushort)table.Count);
                foreach (var (key, entry) in table)
                {
                    WriteString(w, key);
                    if (entry is IDictionary<string, object>)
                        throw new InvalidOperationException("Save tables do not nest.");
                    WriteValue(w, entry, entry?.GetType() ?? typeof(string));
                }
                break;
        }
    }

    private static object ReadValue(ref SpanReader reader, Type declared)
    {
        var kind = (Kind)reader.Byte();
        var expected = KindOf(declared);
        if (declared != typeof(object) && expected != kind)
            throw new SaveDataDamagedException($"The save file stores a {kind} where a {declared.Name} belongs.");
        switch (kind)
        {
            case Kind.Int: return reader.Int32();
            case Kind.Float: return reader.Single();
            case Kind.Bool:
                byte b = reader.Byte();
                return b switch
                {
                    0 => false,
                    1 => true,
                    _ => throw new SaveDataDamagedException("The save file stores a flag that is neither 0 nor 1."),
                };
            case Kind.String: return reader.String();
            case Kind.Table:
                if (declared == typeof(object))
                    throw new SaveDataDamagedException("Save tables do not nest.");
                var table = (IDictionary<string, object>)Activator.CreateInstance(declared.IsInterface ? typeof(Dictionary<string, object>) : declared)!;
                int count = reader.UInt16();
                if (count > MaxEntries)
                    throw new SaveDataDamagedException($"The save file's table claims {count} entries.");
                for (int i = 0; i < count; i++)
                {
                    string key = reader.String();
                    if (table.ContainsKey(key))
                        throw new SaveDataDamagedException($"The save file's table names '{key}' twice.");
                    table[key] = ReadValue(ref reader, typeof(object));
                }
                return table;
            default:
                throw new SaveDataDamagedException($"The save file stores an unknown kind of value ({(byte)kind}).");
        }
    }

    private static void WriteString(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxStringBytes)
            throw new InvalidOperationException($"A text of {bytes.Length} bytes is too long for a save file.");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || _bytes.Length - _at < count)
                throw new SaveDataDamagedException("The save file ends in the middle of its record.");
            var slice = _bytes.Slice(_at, count);
            _at += count;
            return slice;
        }

        public byte Byte() => Take(1)[0];

        public int UInt16() => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Single() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public string String()
        {
            int length = UInt16();
            if (length > MaxStringBytes)
                throw new SaveDataDamagedException($"The save file claims a text of {length} bytes.");
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw new SaveDataDamagedException("The save file holds a text that is not UTF-8.");
            }
        }
    }
}
