using System.Buffers.Binary;

namespace Splashbrawl.Net;

/// <summary>
/// Writes a packet into a buffer made once, little-endian. A write past the end is refused and marks the packet
/// <see cref="Overflowed"/>, so a sender never sends half a packet.
/// </summary>
public sealed class PacketWriter
{
    private readonly byte[] _buffer;

    /// <summary>A writer of packets up to <paramref name="capacity"/> bytes.</summary>
    public PacketWriter(int capacity) => _buffer = new byte[capacity];

    /// <summary>Bytes written since <see cref="Reset"/>.</summary>
    public int Length { get; private set; }

    /// <summary>Largest packet this writer holds.</summary>
    public int Capacity => _buffer.Length;

    /// <summary>True once a write did not fit.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>The packet written so far.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    /// <summary>Starts a new packet.</summary>
    public void Reset()
    {
        Length = 0;
        Overflowed = false;
    }

    /// <summary>Goes back to <paramref name="length"/> bytes (to take back a part that turned out empty).</summary>
    public void Truncate(int length)
    {
        if (length >= 0 && length <= Length) Length = length;
    }

    /// <summary>Overwrites a byte already written (a count known only once its list is written).</summary>
    public void Patch(int at, byte value)
    {
        if (at >= 0 && at < Length) _buffer[at] = value;
    }

    private Span<byte> Take(int count)
    {
        if (Overflowed || Length + count > _buffer.Length)
        {
            Overflowed = true;
            return default;
        }
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    /// <summary>Writes one byte.</summary>
    public void Byte(byte value)
    {
        var s = Take(1);
        if (!s.IsEmpty) s[0] = value;
    }

    /// <summary>Writes an unsigned 16-bit number.</summary>
    public void UInt16(ushort value)
    {
        var s = Take(2);
        if (!s.IsEmpty) BinaryPrimitives.WriteUInt16LittleEndian(s, value);
    }

    /// <summary>Writes a signed 16-bit number.</summary>
    public void Int16(short value)
    {
        var s = Take(2);
        if (!s.IsEmpty) BinaryPrimitives.WriteInt16LittleEndian(s, value);
    }

    /// <summary>Writes an unsigned 32-bit number.</summary>
    public void UInt32(uint value)
    {
        var s = Take(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteUInt32LittleEndian(s, value);
    }

    /// <summary>Writes a signed 32-bit number.</summary>
    public void Int32(int value)
    {
        var s = Take(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteInt32LittleEndian(s, value);
    }

    /// <summary>Writes a 32-bit float.</summary>
    public void Float(float value)
    {
        var s = Take(4);
        if (!s.IsEmpty) BinaryPrimitives.WriteSingleLittleEndian(s, value);
    }

    /// <summary>Writes bytes as they are.</summary>
    public void Bytes(ReadOnlySpan<byte> value)
    {
        var s = Take(value.Length);
        if (!s.IsEmpty) value.CopyTo(s);
    }

    /// <summary>Writes a text as <see cref="PacketReader.TryText"/> reads it: ASCII behind a one-byte length; other characters become '?', and it is cut at 255.</summary>
    public void Text(string value)
    {
        int length = Math.Min(value.Length, 255);
        Byte((byte)length);
        var s = Take(length);
        if (s.IsEmpty) return;
        for (int i = 0; i < length; i++)
        {
            char c = value[i];
            s[i] = c >= ' ' && c <= '~' ? (byte)c : (byte)'?';
        }
    }
}
