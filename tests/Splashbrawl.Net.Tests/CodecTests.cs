/*
 * Checks the small parts below the network nodes, in memory and without sockets: packet writer and
 * reader, sequence window, flood guard and room codes. Each test makes its own objects and shares
 * nothing. Damaged or unwanted input is expected to come back as false, null or a flag, not as an
 * exception, and the flood guard is handed its time as an argument, so no test waits.
 */
using Splashbrawl.Net;

namespace Splashbrawl.Net.Tests;

public class CodecTests
{
    [Fact]
    public void WriterAndReaderAgreeOnEveryField()
    {
        var w = new PacketWriter(64);
        // The numbers try width and sign: 65000 and 4,000,000,000 are too large for signed fields
        // of their size, -3 and -70000 must keep their sign. Fields have to be read in the order
        // they were written.
        w.Byte(7); w.UInt16(65000); w.Int16(-3); w.UInt32(4_000_000_000); w.Int32(-70000); w.Float(1.5f); w.Text("P3 ok");
        var r = new PacketReader(w.Written);
        Assert.True(r.TryByte(out var b) && b == 7);
        Assert.True(r.TryUInt16(out var u16) && u16 == 65000);
        Assert.True(r.TryInt16(out var i16) && i16 == -3);
        Assert.True(r.TryUInt32(out var u32) && u32 == 4_000_000_000);
        Assert.True(r.TryInt32(out var i32) && i32 == -70000);
        Assert.True(r.TryFloat(out var f) && f == 1.5f);
        Assert.True(r.TryText(16, out var t) && t == "P3 ok");
        Assert.Equal(0, r.Remaining);
        Assert.False(r.TryByte(out _));
    }

    [Fact]
    public void AWriteThatDoesNotFitMarksThePacketInsteadOfWritingHalf()
    {
        var w = new PacketWriter(5);
        w.UInt32(1);
        w.UInt16(2);
        Assert.True(w.Overflowed);
        // Four of five bytes are taken, so a two-byte field cannot fit. It leaves no half behind,
        // and the flag stays up until Reset.
        Assert.Equal(4, w.Length);
        w.Reset();
        Assert.False(w.Overflowed);
    }

    [Theory]
    [InlineData(new byte[] { 1 }, "uint16")]                       // short
    [InlineData(new byte[] { 0, 0, 0xC0, 0x7F }, "float")]         // NaN
    [InlineData(new byte[] { 0, 0, 0x80, 0x7F }, "float")]         // +infinity
    [InlineData(new byte[] { 3, (byte)'a', 10, (byte)'b' }, "text")] // a control character
    [InlineData(new byte[] { 3, (byte)'a', 200, (byte)'b' }, "text")] // not ASCII
    [InlineData(new byte[] { 9, (byte)'a' }, "text")]              // length past the end
    [InlineData(new byte[] { 20, (byte)'a' }, "text")]             // length over the limit
    public void DamagedFieldsReadAsUnreadable(byte[] data, string field)
    {
        // A text starts with its length: 9 with one byte behind it runs past the end, and 20 is
        // over the limit of 16 passed below.
        var r = new PacketReader(data);
        bool ok = field switch
        {
            "uint16" => r.TryUInt16(out _),
            "float" => r.TryFloat(out _),
            _ => r.TryText(16, out _),
        };
        Assert.False(ok);
    }

    [Theory]
    [InlineData(100, 101, true)]
    [InlineData(100, 100, false)]          // repeated
    [InlineData(100, 99, false)]           // older
    [InlineData(65535, 2, true)]           // wraps round
    [InlineData(2, 65535, false)]          // older across the wrap
    [InlineData(100, 100 + SequenceWindow.Ahead, true)]
    [InlineData(100, 101 + SequenceWindow.Ahead, false)] // a wild jump
    public void TheSequenceWindowTakesOnlyNewerNumbersNearby(int first, int next, bool accepted)
    {
        var w = new SequenceWindow();
        // The first number is taken whatever it is, as there is none to compare it with. After
        // that distance is counted round the 16-bit wrap, so 65535 to 2 is three steps ahead.
        Assert.True(w.TryAdvance((ushort)first));
        Assert.Equal(accepted, w.TryAdvance((ushort)next));
        Assert.Equal(accepted ? (ushort)next : (ushort)first, w.Newest);
    }

    [Fact]
    public void TheWindowKnowsRecentNumbersBehindTheNewest()
    {
        var w = new SequenceWindow();
        Assert.False(w.IsRecent(5));
        w.TryAdvance(10);
        Assert.True(w.IsRecent(10));
        // The oldest recent number is Behind steps back and still counts; one step further does
        // not. The unchecked cast lets a result below zero wrap as the sequence numbers do.
        Assert.True(w.IsRecent(unchecked((ushort)(10 - SequenceWindow.Behind))));
        Assert.False(w.IsRecent(unchecked((ushort)(9 - SequenceWindow.Behind))));
        Assert.False(w.IsRecent(11));
    }

    [Fact]
    public void TheFloodGuardAllowsABurstThenRefusesUntilTimeRefills()
    {
        var g = new FloodGuard(packetsPerSecond: 10, bytesPerSecond: 1000);
        // Ten packets of 10 bytes use up the packets but only 100 of the 1000 bytes, so the
        // eleventh is refused for its number, not its size.
        for (int i = 0; i < 10; i++) Assert.True(g.Admit(10, 0));
        Assert.False(g.Admit(10, 0));
        Assert.True(g.Admit(10, 1.0));
        var big = new FloodGuard(100, 1000);
        Assert.True(big.Admit(600, 0));
        // The first packet leaves 400 bytes and a tenth of a second gives back about 100, which is
        // short of 600.
        Assert.False(big.Admit(600, 0.1)); // bytes, not packets, run out
    }

    [Fact]
    public void NewRoomCodesAreSixLettersWithoutLookAlikes()
    {
        for (int i = 0; i < 200; i++)
        {
            string code = RoomCode.New();
            Assert.Equal(6, code.Length);
            Assert.True(RoomCode.IsValid(code));
            Assert.DoesNotContain(code, c => c is 'I' or 'L' or 'O' or 'U' || char.IsDigit(c));
        }
    }

    [Theory]
    [InlineData("abcdef", "ABCDEF")]
    [InlineData(" XY-ZAB C", "XYZABC")]
    [InlineData("QRS TVW", "QRSTVW")]
    [InlineData("ABCDE0", null)]
    [InlineData("ABCDEI", null)]
    [InlineData("ABCDEFG", null)]
    [InlineData("ABCDE", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TypedCodesNormalizeOrAreRefused(string? typed, string? expected)
    {
        // Case, spaces and hyphens are forgiven, then exactly six allowed letters must remain. A
        // wrong character is not corrected or skipped: ABCDE0 gives null.
        Assert.Equal(expected, RoomCode.Normalize(typed));
    }
}
