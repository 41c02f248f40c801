/*
 * Turns a save record into bytes and back by reflection over its fields. Encode writes the header
 * and the tagged fields into memory, then appends a checksum; Decode checks size, marker, version
 * and checksum before it parses a field, and lets the finished record judge itself last. Both
 * directions share FieldsOf, KindOf and ElementOf, and each write method has a read method that
 * must consume the same bytes in the same order. Values that cannot be written raise
 * InvalidOperationException, while bytes that cannot be read raise SaveDataDamagedException.
 */
using System.Reflection;
using System.Text;
using Avez.Engine.Storage;

namespace QuarlFramework.Core.Save;

/// <summary>
/// The save file's encoding: a small versioned binary record that names its class and each field, so a
/// reader can tell a good record from damaged bytes without ever creating types named by the file.
/// <code>
/// "AVZS" | u16 version | str class | u16 n | n × (str name, type, value) | u32 CRC-32 of all before it | nothing after
/// str = u16 byte length + UTF-8; type = u8 kind, and for a list or an array the element's type after it
/// values: integers of 8 to 64 bits, float32, float64, decimal, bool (0/1), str,
///         a keyed table (u16 n, n × (str key, type, value)),
///         a list or an array (u16 n, n × value; elements of type "any" carry their own type first)
/// </code>
/// Fields are the record's public and serialisable instance fields of those kinds, in declaration order.
/// Tables hold string keys and values of any of these kinds, tables and lists included. Version 1 files, written
/// before the checksum, have no CRC and are still read. A record that checks its own values
/// (<see cref="ISaveRecordCheck"/>) and finds one outside its meaning is damage too.
/// </summary>
public static class SaveFileCodec
{
    /// <summary>
    /// Decode compares this number exactly, so a changed layout needs a new number and a branch of
    /// its own there, or files already written stop loading.
    /// </summary>
    public const int Version = 2;

    /// <summary>The layout before the checksum; read, never written.</summary>
    public const int VersionWithoutChecksum = 1;

    /// <summary>Files larger than this are refused before they are read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and enforced by both WriteString and
    /// SpanReader.String.
    /// </summary>
    private const int MaxStringBytes = 4096;
    /// <summary>
    /// Applies to each table, list or array separately; the record's own field count is held to the
    /// number of fields in its class instead.
    /// </summary>
    private const int MaxEntries = 1024;
    /// <summary>
    /// The outermost value is at depth 0, so depths 0 to 16 pass and 17 is refused. This bounds the
    /// recursion over types as well as over values.
    /// </summary>
    private const int MaxDepth = 16;
    private static readonly byte[] s_magic = "AVZS"u8.ToArray();

    /// <summary>
    /// These numbers are stored in files as type bytes, so renumbering a member changes the meaning
    /// of existing saves. A new kind needs a free number and a case in both WriteBody and ReadBody.
    /// </summary>
    private enum Kind : byte
    {
        Any = 0, // an element type only: each element names its own type
        Int = 1,
        Float = 2,
        Bool = 3,
        String = 4,
        Table = 5,
        SByte = 6,
        Byte = 7,
        Short = 8,
        UShort = 9,
        UInt = 10,
        Long = 11,
        ULong = 12,
        Double = 13,
        Decimal = 14,
        List = 15,
        Array = 16,
    }

    /// <summary>
    /// Types are matched exactly, so an enum or a nullable number is not a scalar here and KindOf
    /// finds no kind for it.
    /// </summary>
    private static readonly Dictionary<Type, Kind> s_scalarKinds = new()
    {
        [typeof(int)] = Kind.Int, [typeof(float)] = Kind.Float, [typeof(bool)] = Kind.Bool, [typeof(string)] = Kind.String,
        [typeof(sbyte)] = Kind.SByte, [typeof(byte)] = Kind.Byte, [typeof(short)] = Kind.Short, [typeof(ushort)] = Kind.UShort,
        [typeof(uint)] = Kind.UInt, [typeof(long)] = Kind.Long, [typeof(ulong)] = Kind.ULong, [typeof(double)] = Kind.Double,
        [typeof(decimal)] = Kind.Decimal,
    };

    /// <summary>
    /// Must stay below s_scalarKinds, since static initialisers run in textual order. Each kind may
    /// belong to one type only, because ToDictionary throws on a repeated key.
    /// </summary>
    private static readonly Dictionary<Kind, Type> s_scalarTypes = s_scalarKinds.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>Null when <paramref name="value"/> can go into a save table, else why not.</summary>
    public static string? WhyNotStorable(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        try
        {
            // Runs the real writer with its output thrown away, so the answer follows the same
            // type, null, length and depth rules as Encode, and the exception text becomes the
            // reason.
            using var w = new BinaryWriter(Stream.Null);
            WriteTagged(w, value, 0);
            return null;
        }
        catch (InvalidOperationException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// A SaveData record comes to 75 bytes: 6 for marker and version, 22 for the class name, 2 for
    /// the field count, 21 for m_CurrentLevel, 20 for m_RobotHealth and 4 for the checksum.
    /// </summary>
    public static byte[] Encode<T>(T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        // The writer is disposed before the checksum is taken, so everything has reached the
        // buffer; leaveOpen keeps the buffer usable afterwards.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(s_magic);
            w.Write((ushort)Version);
            // Decode compares this name exactly, so renaming the class or moving it to another
            // namespace makes existing files unreadable.
            WriteString(w, typeof(T).FullName!);
            var fields = FieldsOf(typeof(T));
            w.Write((ushort)fields.Length);
            foreach (var field in fields)
            {
                WriteString(w, field.Name);
                WriteValue(w, field.GetValue(record), field.FieldType);
            }
        }
        Span<byte> crc = stackalloc byte[4];
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to the stream's length before hashing.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
        buffer.Write(crc);
        // Tested after the checksum is added, so the limit covers the same total that Decode
        // measures.
        if (buffer.Length > MaxFileBytes)
            throw new InvalidOperationException($"A save record of {buffer.Length} bytes is over the {MaxFileBytes}-byte limit.");
        return buffer.ToArray();
    }

    /// <summary>Reads a record of type <typeparamref name="T"/>; anything else is <see cref="SaveDataDamagedException"/>.</summary>
    public static T Decode<T>(ReadOnlySpan<byte> bytes) where T : class, new()
    {
        if (bytes.Length > MaxFileBytes)
            throw new SaveDataDamagedException($"The save file is {bytes.Length} bytes, over the {MaxFileBytes}-byte limit.");
        var header = new SpanReader(bytes);
        if (!header.Take(4).SequenceEqual(s_magic))
            throw new SaveDataDamagedException("The save file does not start with the save marker.");
        int version = header.UInt16();
        if (version == Version)
        {
            // Ten bytes are the 4 of the marker, 2 of the version and 4 of the checksum. Anything
            // shorter could not be split into a body and a checksum.
            if (bytes.Length < 10)
                throw new SaveDataDamagedException("The save file ends in the middle of its record.");
            var body = bytes[..^4];
            if (Crc32(body) != System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
                throw new SaveDataDamagedException("The save file's checksum does not match its bytes.");
            // The checksum is cut off so that the end test after the last field holds for both
            // versions.
            bytes = body;
        }
        else if (version != VersionWithoutChecksum)
        {
            throw new SaveDataDamagedException($"The save file has version {version}; this game reads versions {VersionWithoutChecksum} and {Version}.");
        }
        // Starts again over the trimmed bytes and skips the 6 of marker and version that were
        // already checked.
        var reader = new SpanReader(bytes);
        reader.Take(6);
        string className = reader.String();
        if (className != typeof(T).FullName)
            throw new SaveDataDamagedException($"The save file holds a {LogText.Quote(className)}, not a {typeof(T).FullName}.");

        var fields = FieldsOf(typeof(T));
        int count = reader.UInt16();
        // An equal count, together with the refusal of unknown and repeated names below, means
        // each field is set exactly once. It also means that adding or removing a stored field
        // makes older files fail here.
        if (count != fields.Length)
            throw new SaveDataDamagedException($"The save file has {count} fields; a {typeof(T).Name} has {fields.Length}.");
        var record = new T();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string name = reader.String();
            // Fields are found by name, so their order in the file does not matter when reading.
            var field = Array.Find(fields, f => f.Name == name)
                ?? throw new SaveDataDamagedException($"The save file names a field {LogText.Quote(name)} that a {typeof(T).Name} does not have.");
            if (!seen.Add(name))
                throw new SaveDataDamagedException($"The save file names the field {LogText.Quote(name)} twice.");
            field.SetValue(record, ReadValue(ref reader, field.FieldType));
        }
        if (!reader.AtEnd)
            throw new SaveDataDamagedException("The save file has bytes after its record.");
        // Runs last because the record can judge its values only once all of them are set.
        if (record is ISaveRecordCheck check && check.WhyDamaged() is { } problem)
            throw new SaveDataDamagedException($"The save file holds a record that cannot be right: {problem}.");
        return record;
    }

    /// <summary>
    /// Built on first use; threads that arrive together may each build it, with equal contents.
    /// </summary>
    private static uint[]? s_crcTable;

    /// <summary>The CRC-32 of zip and PNG: a flipped bit or a torn write anywhere in the file changes it.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        // The register starts as all ones and is inverted at the end, so empty input gives 0. Each
        // byte is combined with the low 8 bits to pick a table entry, which replaces eight
        // single-bit steps.
        var table = s_crcTable ??= BuildCrcTable();
        var crc = 0xFFFF_FFFFu;
        foreach (var b in bytes)
            crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Each pass shifts out one bit and applies the polynomial when that bit was 1. For n =
            // 128, seven plain shifts bring c to 1 and the eighth pass gives 0xEDB88320.
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB8_8320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Decides what is saved. Read-only fields, compiler-made backing fields (their names start
    /// with '&lt;'), fields marked NonSerialized and non-public ones without SerializeField are
    /// left out, and so, without an error, are fields whose type has no kind. Reflection promises
    /// no order, hence the sort by metadata token.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsInitOnly && !f.Name.StartsWith('<') && !f.IsDefined(typeof(NonSerializedAttribute)) && (f.IsPublic || f.IsDefined(typeof(Avez.Engine.SerializeFieldAttribute))))
            .Where(f => KindOf(f.FieldType) is not null)
            .OrderBy(f => f.MetadataToken)
            .ToArray();

    /// <summary>
    /// Looks at the outer type only: a list of something unstorable still counts as a List, and
    /// ElementOf refuses it later. Arrays must be one-dimensional and zero-based, so int[,] has no
    /// kind.
    /// </summary>
    private static Kind? KindOf(Type type) =>
        s_scalarKinds.TryGetValue(type, out var kind) ? kind
        : typeof(IDictionary<string, object>).IsAssignableFrom(type) ? Kind.Table
        : type.IsSZArray ? Kind.Array
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? Kind.List
        : null;

    // The type a list or an array holds: object, or one that reads back as itself.
    private static Type? ElementOf(Type type)
    {
        var element = type.IsSZArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // Only this exact dictionary type is accepted as an element, because ReadType rebuilds a
        // table as Dictionary<string, object> and a list of another dictionary type would not read
        // back as itself.
        if (element == typeof(object) || s_scalarKinds.ContainsKey(element) || element == typeof(Dictionary<string, object>))
            return element;
        // Nested lists and arrays are followed down to their innermost element, so List<int[]>
        // passes and a list of DateTime arrays gives null.
        return KindOf(element) is Kind.List or Kind.Array && ElementOf(element) is not null ? element : null;
    }

    /// <summary>
    /// Writes the type from the outside in: List&lt;int[]&gt; becomes the bytes 15, 16, 1.
    /// </summary>
    private static void WriteType(BinaryWriter w, Type type, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"A save value nests deeper than {MaxDepth} levels.");
        // Must come before KindOf, which has no kind for object and would make the next step
        // throw.
        if (type == typeof(object))
        {
            w.Write((byte)Kind.Any);
            return;
        }
        var kind = KindOf(type) ?? throw new InvalidOperationException($"A {type} cannot be stored in a save file.");
        w.Write((byte)kind);
        if (kind is Kind.List or Kind.Array)
            WriteType(w, ElementOf(type) ?? throw new InvalidOperationException($"A {type} cannot be stored in a save file."), depth + 1);
    }

    /// <summary>
    /// Mirrors WriteType and builds types only from the known kinds. The depth test stops a long
    /// run of list or array bytes from recursing without end.
    /// </summary>
    private static Type ReadType(ref SpanReader reader, int depth)
    {
        if (depth > MaxDepth)
            throw new SaveDataDamagedException($"The save file nests values deeper than {MaxDepth} levels.");
        var kind = (Kind)reader.Byte();
        if (s_scalarTypes.TryGetValue(kind, out var scalar))
            return scalar;
        // Any makes sense only as an element type. If it stands as a value's own type, the result
        // is object, which ReadValue or ReadBody then refuses.
        return kind switch
        {
            Kind.Any => typeof(object),
            Kind.Table => typeof(Dictionary<string, object>),
            Kind.List => typeof(List<>).MakeGenericType(ReadType(ref reader, depth + 1)),
            Kind.Array => ReadType(ref reader, depth + 1).MakeArrayType(),
            _ => throw new SaveDataDamagedException($"The save file stores an unknown kind of value ({(byte)kind})."),
        };
    }

    // A value of any kind: its own type, then the value.
    private static void WriteTagged(BinaryWriter w, object? value, int depth)
    {
        // The type is taken from the value itself, and null has none to write.
        if (value is null)
            throw new InvalidOperationException("A save table or list cannot hold null.");
        WriteType(w, value.GetType(), depth);
        WriteBody(w, value, value.GetType(), depth);
    }

    /// <summary>
    /// The runtime type is preferred, and the declared one stands in only for null. A null string
    /// therefore comes back as empty text and a null table as an empty table, while a null list or
    /// array is refused in WriteBody.
    /// </summary>
    private static void WriteValue(BinaryWriter w, object? value, Type declared)
    {
        var type = value?.GetType() ?? declared;
        WriteType(w, type, 0);
        WriteBody(w, value, type, 0);
    }

    /// <summary>
    /// Writes the value without its type, so the caller must already have written that type, either
    /// just before or once for a whole list.
    /// </summary>
    private static void WriteBody(BinaryWriter w, object? value, Type type, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"A save value nests deeper than {MaxDepth} levels.");
        switch (KindOf(type))
        {
            case Kind.Int: w.Write((int)value!); break;
            case Kind.Float: w.Write((float)value!); break;
            case Kind.Bool: w.Write((bool)value! ? (byte)1 : (byte)0); break;
            case Kind.String: WriteString(w, (string?)value ?? string.Empty); break;
            case Kind.SByte: w.Write((sbyte)value!); break;
            case Kind.Byte: w.Write((byte)value!); break;
            case Kind.Short: w.Write((short)value!); break;
            case Kind.UShort: w.Write((ushort)value!); break;
            case Kind.UInt: w.Write((uint)value!); break;
            case Kind.Long: w.Write((long)value!); break;
            case Kind.ULong: w.Write((ulong)value!); break;
            case Kind.Double: w.Write((double)value!); break;
            case Kind.Decimal: w.Write((decimal)value!); break;
            case Kind.Table:
                var table = (IDictionary<string, object>?)value ?? new Dictionary<string, object>();
                WriteCount(w, table.Count);
                foreach (var (key, entry) in table)
                {
                    WriteString(w, key);
                    // Entries are declared as object, so each one carries its own type.
                    WriteTagged(w, entry, depth + 1);
                }
                break;
            case Kind.List or Kind.Array:
                var list = (System.Collections.IList?)value
                    ?? throw new InvalidOperationException("A save table or list cannot hold null.");
                var element = ElementOf(type)!;
                WriteCount(w, list.Count);
                foreach (var item in list)
                {
                    // Typed elements share the type written once before the count; object elements
                    // repeat theirs. The values 7 and 8 take 12 bytes as a List<int> (2 type, 2
                    // count, 8 values) and 14 as a List<object>. A null text element is written as
                    // empty text.
                    if (element == typeof(object))
                        WriteTagged(w, item, depth + 1);
                    else if (item is null && element != typeof(string))
                        throw new InvalidOperationException("A save table or list cannot hold null.");
                    else
                        WriteBody(w, item, element, depth + 1);
                }
                break;
            default:
                throw new InvalidOperationException($"A {type} cannot be stored in a save file.");
        }
    }

    private static void WriteCount(BinaryWriter w, int count)
    {
        // The limit also keeps the cast to 16 bits below from cutting the count short.
        if (count > MaxEntries)
            throw new InvalidOperationException($"A save table or list holds {count} entries, over the {MaxEntries} limit.");
        w.Write((ushort)count);
    }

    private static int ReadCount(ref SpanReader reader)
    {
        int count = reader.UInt16();
        // Refused before the caller allocates an array or starts looping over a count that damaged
        // bytes could have made up.
        if (count > MaxEntries)
            throw new SaveDataDamagedException($"The save file's table or list claims {count} entries.");
        return count;
    }

    private static object ReadValue(ref SpanReader reader, Type declared)
    {
        var stored = ReadType(ref reader, 0);
        // Scalars and tables need only the same kind, but lists and arrays need the identical
        // type: List<int> and List<float> share a kind, yet one cannot be assigned to a field of
        // the other.
        if (declared != typeof(object) && (KindOf(declared) != KindOf(stored) || (KindOf(declared) is Kind.List or Kind.Array && declared != stored)))
            throw new SaveDataDamagedException($"The save file stores a {stored.Name} where a {declared.Name} belongs.");
        // A table is created as the field's declared type, so that SetValue accepts it; the file
        // records only that it is a table.
        return ReadBody(ref reader, KindOf(declared) == Kind.Table ? declared : stored, 0);
    }

    /// <summary>
    /// The inner call runs first and moves the shared reader past the type, so ReadBody starts at
    /// the value.
    /// </summary>
    private static object ReadTagged(ref SpanReader reader, int depth) => ReadBody(ref reader, ReadType(ref reader, depth), depth);

    /// <summary>
    /// Expects the reader to stand just after the type and consumes exactly what WriteBody wrote
    /// for it.
    /// </summary>
    private static object ReadBody(ref SpanReader reader, Type type, int depth)
    {
        if (depth > MaxDepth)
            throw new SaveDataDamagedException($"The save file nests values deeper than {MaxDepth} levels.");
        switch (KindOf(type))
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
            case Kind.SByte: return (sbyte)reader.Byte();
            case Kind.Byte: return reader.Byte();
            // Signed and unsigned types of one width share a reader, and the cast reinterprets the
            // bits: FF FF is read as 65535 and, in the default unchecked context, becomes -1 as a
            // short.
            case Kind.Short: return (short)reader.UInt16();
            case Kind.UShort: return (ushort)reader.UInt16();
            case Kind.UInt: return (uint)reader.Int32();
            case Kind.Long: return reader.Int64();
            case Kind.ULong: return (ulong)reader.Int64();
            case Kind.Double: return reader.Double();
            case Kind.Decimal: return reader.Decimal();
            case Kind.Table:
                // An interface cannot be instantiated, so a plain dictionary takes its place; a
                // concrete table type needs a parameterless constructor.
                var table = (IDictionary<string, object>)Activator.CreateInstance(type.IsInterface ? typeof(Dictionary<string, object>) : type)!;
                int count = ReadCount(ref reader);
                for (int i = 0; i < count; i++)
                {
                    string key = reader.String();
                    // Without this test the assignment below would silently keep the later of two
                    // entries.
                    if (table.ContainsKey(key))
                        throw new SaveDataDamagedException($"The save file's table names {LogText.Quote(key)} twice.");
                    table[key] = ReadTagged(ref reader, depth + 1);
                }
                return table;
            case Kind.List or Kind.Array:
                var element = ElementOf(type)!;
                int n = ReadCount(ref reader);
                // An array gets its full length now and is filled by index, since its Add throws;
                // a list starts empty and grows.
                var items = type.IsSZArray ? Array.CreateInstance(element, n) : (System.Collections.IList)Activator.CreateInstance(type)!;
                for (int i = 0; i < n; i++)
                {
                    // The same choice as in WriteBody: object elements bring their own type, while
                    // others use the list's.
                    var item = element == typeof(object) ? ReadTagged(ref reader, depth + 1) : ReadBody(ref reader, element, depth + 1);
                    if (type.IsSZArray)
                        items[i] = item;
                    else
                        items.Add(item);
                }
                return items;
            default:
                throw new SaveDataDamagedException("The save file stores a value of no kind.");
        }
    }

    private static void WriteString(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Measured after encoding, because one character can take several bytes. The limit also
        // ensures that the length fits its 16-bit prefix.
        if (bytes.Length > MaxStringBytes)
            throw new InvalidOperationException($"A text of {bytes.Length} bytes is too long for a save file.");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>
    /// A cursor over the file's bytes. Pass it by ref: a copy would advance its own position and
    /// leave the caller's behind, so the same bytes would be read twice.
    /// </summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        /// <summary>
        /// The only place that moves the position; the other reads go through it, so a truncated
        /// file ends in the same exception everywhere. Comparing the remaining length with count
        /// avoids a sum that could overflow.
        /// </summary>
        public ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || _bytes.Length - _at < count)
                throw new SaveDataDamagedException("The save file ends in the middle of its record.");
            var slice = _bytes.Slice(_at, count);
            _at += count;
            return slice;
        }

        public byte Byte() => Take(1)[0];

        /// <summary>
        /// Returned as int so that callers can use it directly as a count or length.
        /// </summary>
        public int UInt16() => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Single() => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public long Int64() => System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public double Double() => System.Buffers.Binary.BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

        public decimal Decimal()
        {
            // BinaryWriter stores a decimal as four little-endian integers, low, middle, high and
            // flags, which is the order the constructor takes.
            var span = Take(16);
            Span<int> bits = stackalloc int[4];
            for (int i = 0; i < 4; i++)
                bits[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[(i * 4)..]);
            try
            {
                // Not every 16 bytes form a decimal: a scale above 28 in the flags, for example,
                // makes the constructor throw.
                return new decimal(bits);
            }
            catch (ArgumentException)
            {
                throw new SaveDataDamagedException("The save file holds a decimal that is not one.");
            }
        }

        public string String()
        {
            int length = UInt16();
            if (length > MaxStringBytes)
                throw new SaveDataDamagedException($"The save file claims a text of {length} bytes.");
            try
            {
                // The strict decoder throws on invalid bytes, where Encoding.UTF8 would put
                // replacement characters into the text and hide the damage.
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw new SaveDataDamagedException("The save file holds a text that is not UTF-8.");
            }
        }
    }
}
