using System.Buffers;
using System.Text;
using MessagePack;

namespace Game.animation;

/// <summary>
/// The byte forms of the animation records. Writing is exact: integers in the shortest signed form, strings,
/// byte arrays, maps and arrays with the headers the format fixes, so files made here play everywhere.
/// Reading takes any MessagePack encoding of the same values and throws <see cref="InvalidDataException"/>
/// for anything else; callers turn that into a failed read.
/// </summary>
internal static class AnimPackCodec
{
    // ---- writing -----------------------------------------------------------------------------------

    public static byte[] Write(Action<AnimPackWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new AnimPackWriter(buffer);
        body(w);
        return buffer.WrittenSpan.ToArray();
    }

    // ---- reading -----------------------------------------------------------------------------------

    /// <summary>Reads the one value of <paramref name="bytes"/> with <paramref name="read"/>; any fault of the stream, a value out of its field's range or bytes left over fail.</summary>
    public static T Read<T>(ReadOnlyMemory<byte> bytes, AnimPackReader.ReadFunc<T> read)
    {
        try
        {
            var r = new AnimPackReader(bytes);
            var value = read(ref r);
            if (!r.atEnd) throw new InvalidDataException("bytes after the value");
            return value;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException
                                      or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>Like <see cref="Read{T}"/>, answering false instead of throwing.</summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte>? bytes, AnimPackReader.ReadFunc<T> read, out T? value)
    {
        value = default;
        if (bytes is null) return false;
        try
        {
            value = Read(bytes.Value, read);
            return true;
        }
        catch (InvalidDataException)
        {
            value = default;
            return false;
        }
    }
}

/// <summary>
/// The writer of the animation format, on the package's low-level writer: headers, strings, nil and booleans
/// in the package's forms, integers and byte arrays by hand (the format fixes forms the package would not choose).
/// </summary>
internal sealed class AnimPackWriter
{
    private readonly IBufferWriter<byte> m_buffer;

    public AnimPackWriter(IBufferWriter<byte> buffer) { m_buffer = buffer; }

    public void Map(int count) => Put((ref MessagePackWriter w) => w.WriteMapHeader(count));

    public void Array(int count) => Put((ref MessagePackWriter w) => w.WriteArrayHeader(count));

    public void Key(string name) => Str(name);

    public void Int(int v)
    {
        if (v is >= 0 and <= 127) Raw((byte)v);
        else if (v is >= -32 and < 0) Raw((byte)(sbyte)v);
        else if (v is >= -128 and < -32) Raw(0xd0, (byte)(sbyte)v);
        else if (v is >= short.MinValue and <= short.MaxValue) Raw(0xd1, (byte)(v >> 8), (byte)v);
        else Raw(0xd2, (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public void Bool(bool v) => Put((ref MessagePackWriter w) => w.Write(v));

    public void Nil() => Put((ref MessagePackWriter w) => w.WriteNil());

    /// <summary>UTF-8 str: fixstr up to 31 bytes, then str8, str16, str32; nil for none.</summary>
    public void Str(string? s) => Put((ref MessagePackWriter w) =>
    {
        if (s is null) w.WriteNil();
        else w.WriteString(Encoding.UTF8.GetBytes(s));
    });

    public void Bin(byte[]? b)
    {
        if (b is null) { Nil(); return; }
        var n = b.Length;
        // 255 bytes already take the two-byte length.
        if (n <= 254) Raw(0xc4, (byte)n);
        else if (n <= 65534) Raw(0xc5, (byte)(n >> 8), (byte)n);
        else Raw(0xc6, (byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
        Put((ref MessagePackWriter w) => w.WriteRaw(b));
    }

    private void Raw(params byte[] bytes) => Put((ref MessagePackWriter w) => w.WriteRaw(bytes));

    private delegate void WriteStep(ref MessagePackWriter w);

    private void Put(WriteStep step)
    {
        var w = new MessagePackWriter(m_buffer);
        step(ref w);
        w.Flush();
    }
}

/// <summary>The reader of the animation format: any MessagePack form of the values, never a count beyond the bytes left, no recursion on unknown values.</summary>
internal ref struct AnimPackReader
{
    public delegate T ReadFunc<T>(ref AnimPackReader r);

    private MessagePackReader m_r;

    public AnimPackReader(ReadOnlyMemory<byte> bytes) { m_r = new MessagePackReader(bytes); }

    public bool atEnd => m_r.End;

    private long remaining => m_r.Sequence.Length - m_r.Consumed;

    public bool TryNil() => m_r.TryReadNil();

    /// <summary>A map header; each entry takes at least two bytes, so a larger count cannot be there.</summary>
    public int Map()
    {
        var n = m_r.ReadMapHeader();
        if (n > remaining / 2) throw new EndOfStreamException("map longer than the bytes left");
        return n;
    }

    /// <summary>An array header; null for nil.</summary>
    public int? ArrayOrNil()
    {
        if (m_r.TryReadNil()) return null;
        var n = m_r.ReadArrayHeader();
        if (n > remaining) throw new EndOfStreamException("array longer than the bytes left");
        return n;
    }

    public string Key() => m_r.ReadString() ?? throw new InvalidDataException("nil map key");

    public short Int16() => m_r.ReadInt16();
    public int Int32() => m_r.ReadInt32();
    public byte Byte() => m_r.ReadByte();
    public bool Bool() => m_r.ReadBoolean();
    public string? Str() => m_r.ReadString();
    public byte[]? Bin() => m_r.ReadBytes() is { } seq ? seq.ToArray() : null;

    /// <summary>Steps over one value of any kind, nested ones too, without recursion.</summary>
    public void Skip()
    {
        long pending = 1;
        while (pending > 0)
        {
            pending--;
            switch (m_r.NextMessagePackType)
            {
                case MessagePackType.Map:
                    pending += 2L * Map();
                    break;
                case MessagePackType.Array:
                    pending += ArrayOrNil() ?? 0;
                    break;
                default:
                    m_r.Skip();
                    break;
            }
        }
    }

    /// <summary>A list of records; nil gives an empty list.</summary>
    public List<T> List<T>(ReadFunc<T> item)
    {
        var n = ArrayOrNil() ?? 0;
        var list = new List<T>(n);
        for (var i = 0; i < n; i++) list.Add(item(ref this));
        return list;
    }
}
