using System.Buffers.Binary;

namespace Splashbrawl.Net;

/// <summary>
/// Reads a received packet field by field, little-endian. Every read says whether the bytes were there instead
/// of throwing, so a short or damaged packet is one false away from being dropped.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    /// <summary>A reader at the start of <paramref name="data"/>.</summary>
    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _at = 0;
    }

    /// <summary>Bytes not read yet.</summary>
    public readonly int Remaining => _data.Length - _at;

    /// <summary>Bytes read so far.</summary>
    public readonly int Position => _at;

    /// <summary>Reads one byte.</summary>
    public bool TryByte(out byte value)
    {
        if (Remaining < 1) { value = 0; return false; }
        value = _data[_at++];
        return true;
    }

    /// <summary>Reads an unsigned 16-bit number.</summary>
    public bool TryUInt16(out ushort value)
    {
        if (Remaining < 2) { value = 0; return false; }
        value = BinaryPrimitives.ReadUInt16LittleEndian(_data.Slice(_at));
        _at += 2;
        return true;
    }

    /// <summary>Reads a signed 16-bit number.</summary>
    public bool TryInt16(out short value)
    {
        if (Remaining < 2) { value = 0; return false; }
        value = BinaryPrimitives.ReadInt16LittleEndian(_data.Slice(_at));
        _at += 2;
        return true;
    }

    /// <summary>Reads an unsigned 32-bit number.</summary>
    public bool TryUInt32(out uint value)
    {
        if (Remaining < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadUInt32LittleEndian(_data.Slice(_at));
        _at += 4;
        return true;
    }

    /// <summary>Reads a signed 32-bit number.</summary>
    public bool TryInt32(out int value)
    {
        if (Remaining < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_at));
        _at += 4;
        return true;
    }

    /// <summary>Reads a 32-bit float; NaN and infinities count as unreadable.</summary>
    public bool TryFloat(out float value)
    {
        if (Remaining < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_at));
        _at += 4;
        if (float.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    /// <summary>Takes the next <paramref name="count"/> bytes as they are.</summary>
    public bool TryBytes(int count, out ReadOnlySpan<byte> value)
    {
        if (count < 0 || Remaining < count) { value = default; return false; }
        value = _data.Slice(_at, count);
        _at += count;
        return true;
    }

    /// <summary>
    /// Reads a text of at most <paramref name="maxLength"/> printable ASCII characters behind a one-byte length.
    /// Anything else (a control character, a byte past 126) makes it unreadable: text from the wire is only ever shown.
    /// </summary>
    public bool TryText(int maxLength, out string value)
    {
        value = "";
        if (!TryByte(out byte length) || length > maxLength || Remaining < length) return false;
        var bytes = _data.Slice(_at, length);
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] < 32 || bytes[i] > 126) return false;
        _at += length;
        value = length == 0 ? "" : System.Text.Encoding.ASCII.GetString(bytes);
        return true;
    }
}
