/*
 * Checks the byte formats of online play: input packets, packed rotations, snapshots sent whole or
 * as a delta, their events, and the buffer that blends received snapshots. Tests write with the
 * real encoder, read back and compare, or damage one spot and expect a refusal with a given
 * reason. The Input and Snapshot helpers give equal content for equal arguments, so a test changes
 * just what it is about. The damage tests use fixed byte offsets, so a change of layout must be
 * carried into them. A PacketWriter is reused between writes, and each write starts it afresh.
 */
using System.Numerics;
using Splashbrawl.Net;
using Splashbrawl.Online;

namespace Splashbrawl.Tests.Online;

public class OnlineCodecTests
{
    /// <summary>
    /// Players get ids 5, 6 and so on, and frame f heads 90 + f degrees. Confirm is set in frame 0
    /// alone and the right bit for the second player alone, so a mix-up of players or frames shows
    /// in the flags: sample (1, 1) is held, right, 91 degrees.
    /// </summary>
    private static InputPacket Input(int players, int frames, uint frame = 10)
    {
        var p = new InputPacket { Frame = frame, AckSnapshot = 3, Players = players, Frames = frames };
        for (int i = 0; i < players; i++)
        {
            p.PlayerIds[i] = (byte)(5 + i);
            for (int f = 0; f < frames; f++) p.Sample(i, f) = InputSample.From(true, 90f + f, f == 0, false, false, i == 1);
        }
        return p;
    }

    [Fact]
    public void An_input_packet_reads_back_as_written()
    {
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        Input(2, 4).Write(w);
        // Nine bytes of header, then an id and 3 bytes a sample for each player: 9 + 2 × (1 + 4 ×
        // 3) = 35 for two players and four frames.
        Assert.Equal(InputPacket.SizeOf(2, 4), w.Length);
        var back = new InputPacket();
        Assert.True(back.TryRead(w.Written, out _));
        Assert.Equal((10u, (ushort)3, 2, 4), (back.Frame, back.AckSnapshot, back.Players, back.Frames));
        Assert.Equal(new byte[] { 5, 6 }, back.PlayerIds);
        // The heading travels in two bytes, so it is compared to two decimals and not exactly.
        Assert.Equal(91f, back.Sample(0, 1).Degrees, 2);
        Assert.True(back.Sample(0, 0).Held);
        Assert.Equal(InputSample.HeldBit | InputSample.ConfirmBit, back.Sample(0, 0).Flags);
        Assert.Equal(InputSample.HeldBit | InputSample.RightBit, back.Sample(1, 1).Flags);
    }

    [Theory]
    [InlineData("short", DropReason.Short)]
    [InlineData("long", DropReason.Long)]
    [InlineData("kind", DropReason.Kind)]
    [InlineData("players", DropReason.Range)]
    [InlineData("frames", DropReason.Range)]
    [InlineData("heading", DropReason.Range)]
    [InlineData("flags", DropReason.Range)]
    [InlineData("twice", DropReason.NotYours)]
    public void A_damaged_input_packet_is_refused_with_its_reason(string damage, DropReason reason)
    {
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        Input(2, 2).Write(w);
        var bytes = w.Written.ToArray();
        // Layout: kind, frame (4), ack (2), players, frames, then per player id and 3-byte samples.
        switch (damage)
        {
            case "short": bytes = bytes[..^1]; break;
            case "long": bytes = [.. bytes, 0]; break;
            case "kind": bytes[0] = OnlineProtocol.Snapshot; break;
            // Three players would need 30 bytes and the packet has 23, yet the expected reason is
            // Range. The counts must therefore be checked before the length that is worked out
            // from them; the same goes for the frames below.
            case "players": bytes[7] = 3; break;
            case "frames": bytes[8] = 9; break;
            case "heading": bytes[11] = 0xFF; bytes[12] = 0xFF; break;
            case "flags": bytes[10] = InputSample.PausedBit | InputSample.HeldBit; break; // paused yet holding
            // Byte 16 is the second player's id, after 9 header bytes, the first id and two
            // samples. Both ids become 5, and one player given twice is refused as NotYours.
            case "twice": bytes[9 + 1 + 2 * 3] = bytes[9]; break;
        }
        Assert.False(new InputPacket().TryRead(bytes, out var why));
        Assert.Equal(reason, why);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, -10f)]
    [InlineData(179f, -179f, 45f)]
    public void A_packed_rotation_is_within_a_third_of_a_degree(float pitch, float yaw, float roll)
    {
        var q = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        var back = QuaternionPacking.Unpack(QuaternionPacking.Pack(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. Rounding
        // can lift the dot product just above 1, where Acos gives NaN, hence the limit.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(q, back)));
        float degrees = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.True(degrees < 0.35f, $"{degrees}°");
    }

    /// <summary>
    /// Bits from the network can hold anything, so unpacking must give a unit rotation for values
    /// that Pack would not produce. The fixed seed repeats the same thousand values in each run.
    /// </summary>
    [Fact]
    public void Any_32_bits_unpack_to_a_unit_rotation()
    {
        var random = new Random(3);
        for (int i = 0; i < 1000; i++)
        {
            var q = QuaternionPacking.Unpack((uint)random.NextInt64(0, 1L << 32));
            Assert.Equal(1f, q.Length(), 3);
        }
        // A rotation with NaN in it packs as the identity, so a broken pose on the sending side
        // does not spread as NaN.
        Assert.Equal(QuaternionPacking.Pack(Quaternion.Identity), QuaternionPacking.Pack(new Quaternion(float.NaN, 0, 0, 1)));
    }

    /// <summary>
    /// Keys run from 1, the first four fighters belong to players 1 to 4, and further ones get
    /// player 0. Fighter i stands at (x + i, 0.5, -i). Sequence and time do not touch the fighters,
    /// so two calls that differ in those alone make a delta with no fighter in it.
    /// </summary>
    internal static NetSnapshot Snapshot(ushort seq, uint time, int fighters, float x = 1f)
    {
        var s = new NetSnapshot { Sequence = seq, TimeMs = time, RoundState = 2, RoundTenths = 12 };
        for (int i = 0; i < fighters; i++)
        {
            // Taken by reference, so the lines below write into the snapshot's own array and not
            // into a copy.
            ref var f = ref s.Fighters[s.Count++];
            f.Key = (byte)(i + 1);
            f.Skin = (byte)i;
            f.Player = (byte)(i < 4 ? i + 1 : 0);
            f.Flags = NetFighter.AliveBit;
            f.SetPosition(new Vector3(x + i, 0.5f, -i));
            f.Rotation = QuaternionPacking.Pack(Quaternion.CreateFromYawPitchRoll(i, 0, 0));
            f.SetScale(1f + i * 0.1f);
            f.AnimatedCount = 6;
            for (int k = 0; k < 6; k++) f.Animated[k] = QuaternionPacking.Pack(Quaternion.CreateFromYawPitchRoll(0, k * 0.1f, 0));
            // Bits 0, 1, 3 and 35: the one above 31 would be lost if the mask were cut to 32 bits
            // on the way.
            f.Shown = 0b1011 | (1UL << 35);
            f.Trails = 1;
        }
        return s;
    }

    /// <summary>
    /// Compares the packed values, so they must match exactly, and index by index, so the order of
    /// the fighters counts too. Sequence, time and scoreboard are left to the callers.
    /// </summary>
    private static void SameFighters(NetSnapshot expected, NetSnapshot actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            var a = expected.Fighters[i];
            var b = actual.Fighters[i];
            Assert.Equal((a.Key, a.Skin, a.Player, a.Flags, a.X, a.Y, a.Z, a.Rotation, a.Scale, a.AnimatedCount, a.Shown, a.Trails),
                (b.Key, b.Skin, b.Player, b.Flags, b.X, b.Y, b.Z, b.Rotation, b.Scale, b.AnimatedCount, b.Shown, b.Trails));
            for (int k = 0; k < a.AnimatedCount; k++) Assert.Equal(a.Animated[k], b.Animated[k]);
        }
    }

    [Fact]
    public void A_delta_carries_only_what_changed_and_decodes_to_the_same_snapshot()
    {
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        var basis = Snapshot(1, 1000, 6);
        SnapshotCodec.Write(basis, null, w);
        int whole = w.Length;
        // The delta below is decoded against this copy, made from bytes as a receiver would have
        // it, and not against the sender's own object.
        var decodedBase = new NetSnapshot();
        Assert.True(SnapshotCodec.TryRead(w.Written, null, decodedBase, out _));
        SameFighters(basis, decodedBase);

        // Fighter 2 moved, fighter 6 left, a new fighter 9 came.
        var next = Snapshot(2, 1033, 5);
        next.Fighters[1].SetPosition(new Vector3(4f, 0.5f, 2f));
        // Snapshot(2, 1033, 5) stops at key 5, so key 6 is missing and has to be sent as removed.
        // The new fighter takes the free place at index 5, and its key is changed from 1 to 9 so
        // that it matches nothing in the basis.
        ref var added = ref next.Fighters[next.Count++];
        added = Snapshot(9, 0, 1).Fighters[0];
        added.Key = 9;
        SnapshotCodec.Write(next, basis, w);
        int delta = w.Length;
        var decoded = new NetSnapshot();
        Assert.True(SnapshotCodec.TryRead(w.Written, decodedBase, decoded, out _));
        SameFighters(next, decoded);
        Assert.Equal((ushort)2, decoded.Sequence);
        Assert.True(delta < whole / 3, $"delta {delta} B, whole {whole} B");

        // The scoreboard and events ride along whole.
        next.Winner = 2;
        next.Stage = 37;
        next.Wins[1] = 3;
        next.KnockOuts[3] = 7;
        next.Events[next.EventCount++] = new NetEvent { Number = 9, Kind = NetEvent.Rumble, Player = 4, Value = 120, Strength = 80 };
        // Written against the same basis as before: score and events are not reduced to
        // differences, so they must arrive complete whatever the basis held.
        SnapshotCodec.Write(next, basis, w);
        Assert.True(SnapshotCodec.TryRead(w.Written, decodedBase, decoded, out _));
        Assert.Equal((2, 37, 3, 7, 1), (decoded.Winner, decoded.Stage, decoded.Wins[1], decoded.KnockOuts[3], decoded.EventCount));
        Assert.Equal((9, 4, 120, 80), (decoded.Events[0].Number, decoded.Events[0].Player, decoded.Events[0].Value, decoded.Events[0].Strength));

        // Nothing changed: just the header.
        var same = Snapshot(3, 1066, 6);
        SnapshotCodec.Write(same, basis, w);
        // No fighter differs from the basis, so none is written. The places at the end of a
        // snapshot are still sent, which means HeaderSize counts them as well.
        Assert.Equal(SnapshotCodec.HeaderSize, w.Length);
    }

    [Theory]
    [InlineData("truncated", DropReason.Short)]
    [InlineData("extra", DropReason.Long)]
    [InlineData("kind", DropReason.Kind)]
    [InlineData("sequence zero", DropReason.Range)]
    [InlineData("round state", DropReason.Range)]
    [InlineData("mask", DropReason.Range)]
    [InlineData("skin", DropReason.Range)]
    [InlineData("parts", DropReason.Range)]
    [InlineData("unknown base", DropReason.Sequence)]
    [InlineData("winner", DropReason.Range)]
    [InlineData("events", DropReason.Range)]
    [InlineData("stage", DropReason.Range)]
    [InlineData("removes a stranger", DropReason.Range)]
    [InlineData("join screen flag", DropReason.Range)]
    [InlineData("scoreboard focus", DropReason.Range)]
    [InlineData("fighter flags", DropReason.Range)]
    [InlineData("ready in an empty place", DropReason.Range)]
    [InlineData("place's skin", DropReason.Range)]
    public void A_damaged_snapshot_is_refused_with_its_reason(string damage, DropReason reason)
    {
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        SnapshotCodec.Write(Snapshot(4, 500, 2), null, w);
        var bytes = w.Written.ToArray();
        // Header: kind, seq (2), base (2), time (4), state, tenths (2), winner (at 12), wins (4), knock-outs (4),
        // stage (at 21), events count (at 22), removed count (at 23), changed count; then the first fighter: key,
        // mask (at 26), skin, player, flags, position (6), rotation (4), scale (2), parts count (at 42).
        NetSnapshot? basis = null;
        switch (damage)
        {
            case "truncated": bytes = bytes[..^2]; break;
            case "extra": bytes = [.. bytes, 1]; break;
            case "kind": bytes[0] = OnlineProtocol.Input; break;
            // Both bytes of the sequence are cleared, since 0 is not a sequence number a snapshot
            // may carry.
            case "sequence zero": bytes[1] = 0; bytes[2] = 0; break;
            case "round state": bytes[9] = 200; break;
            case "mask": bytes[26] = 0xFF; break;
            case "skin": bytes[27] = 99; break;
            case "parts": bytes[42] = 40; break;
            // The packet names a base while the reader is given none. That is reported as
            // Sequence, not Range: the value is allowed, but the reader lacks the snapshot it
            // builds on.
            case "unknown base": bytes[3] = 77; break;
            case "winner": bytes[12] = 9; break;
            case "events": bytes[22] = 17; break;
            case "stage": bytes[21] = 60; break;
            case "removes a stranger":
                // Needs a real delta: fighter 2 is in the basis and not in the new snapshot, so
                // one key is listed as removed. With no events, that key follows the removed count
                // at byte 23.
                SnapshotCodec.Write(Snapshot(5, 533, 1), Snapshot(4, 500, 2), w);
                bytes = w.Written.ToArray();
                // The reader must get the matching basis, or the packet would be refused for its
                // sequence before the unknown key 42 was looked at.
                basis = Snapshot(4, 500, 2);
                bytes[24] = 42; // the removed key
                break;
            case "fighter flags": bytes[29] = 16; break;
            // The places close every snapshot: the join screen's flag, the rounds, the scoreboard's focus, then
            // flags, skin, owner for P1 to P4.
            case "join screen flag": bytes[^15] = 2; break;
            case "scoreboard focus": bytes[^13] = 4; break;
            // The closing block is 3 bytes and then 3 for each of four places, 15 in all, so 12
            // from the end are P1's flags and 11 from the end its skin. Ready without joined
            // contradicts itself and is refused.
            case "ready in an empty place": bytes[^12] = NetSlot.ReadyBit; break;
            case "place's skin": bytes[^11] = 16; break;
        }
        Assert.False(SnapshotCodec.TryRead(bytes, basis, new NetSnapshot(), out var why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void Sounds_and_effects_ride_with_only_their_own_fields()
    {
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        // Without fighters the packet's length changes with the events alone, which makes the byte
        // count below exact.
        var s = Snapshot(4, 500, 0);
        SnapshotCodec.Write(s, null, w);
        int bare = w.Length;
        s.Events[s.EventCount++] = new NetEvent { Number = 7, Kind = NetEvent.Sound, Value = (ushort)Splashbrawl.Services.SoundType.Hit };
        var fx = new NetEvent { Number = 8, Kind = NetEvent.Effect, Value = (ushort)Splashbrawl.Match.eResource.Water };
        fx.SetPosition(new Vector3(-3.25f, 0.5f, 12.07f));
        s.Events[s.EventCount++] = fx;
        s.Events[s.EventCount++] = new NetEvent { Number = 9, Kind = NetEvent.Rumble, Player = 3, Value = 200, Strength = 40 };
        SnapshotCodec.Write(s, null, w);
        // Four bytes for the sound, ten for the effect and seven for the rumble, 21 more in all. A
        // field sent with a kind that has no use for it would break this sum.
        Assert.Equal(bare + 4 + 10 + 7, w.Length);
        var d = new NetSnapshot();
        Assert.True(SnapshotCodec.TryRead(w.Written, null, d, out _));
        Assert.Equal(3, d.EventCount);
        Assert.Equal((7, NetEvent.Sound, (ushort)Splashbrawl.Services.SoundType.Hit), (d.Events[0].Number, d.Events[0].Kind, d.Events[0].Value));
        Assert.Equal((8, (ushort)Splashbrawl.Match.eResource.Water), (d.Events[1].Number, d.Events[1].Value));
        // Positions are rounded to fit the packet, so the effect may land up to 0.006 units from
        // where it was set.
        Assert.True(Vector3.Distance(new Vector3(-3.25f, 0.5f, 12.07f), d.Events[1].Position) < 0.006f);
        Assert.Equal((9, 3, 200, 40), (d.Events[2].Number, d.Events[2].Player, d.Events[2].Value, d.Events[2].Strength));

        // The places ride along whole, like the score.
        s.JoinOpen = true;
        s.Rounds = 4;
        s.ScoreFocus = NetSnapshot.TitleFocus;
        // Index 2 is the third place. Filling one in the middle shows that the places keep their
        // order, and the check of place 0 below that its neighbours stay empty.
        s.Slots[2] = new NetSlot { Flags = NetSlot.JoinedBit | NetSlot.ReadyBit, Skin = 6, Owner = 200 };
        SnapshotCodec.Write(s, null, w);
        Assert.True(SnapshotCodec.TryRead(w.Written, null, d, out _));
        Assert.Equal((true, 4, true, true, 6, 200), (d.JoinOpen, (int)d.Rounds, d.Slots[2].Joined, d.Slots[2].Ready, (int)d.Slots[2].Skin, (int)d.Slots[2].Owner));
        Assert.Equal(NetSnapshot.TitleFocus, d.ScoreFocus);
        Assert.False(d.Slots[0].Joined);
    }

    [Theory]
    [InlineData("no such kind", DropReason.Range)]
    [InlineData("a menu click", DropReason.Range)]
    [InlineData("no such cue", DropReason.Range)]
    [InlineData("no such effect", DropReason.Range)]
    [InlineData("effect cut short", DropReason.Short)]
    public void A_damaged_event_refuses_the_snapshot(string damage, DropReason reason)
    {
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        var s = Snapshot(4, 500, 0);
        // The bad values go in before writing; the writer passes them on, so the refusal has to
        // come from the reader. Btt is a real cue but not one a snapshot may carry. The last arm
        // serves both effect cases, with a valid value of 0 for the one that is cut short
        // afterwards.
        var e = damage switch
        {
            "no such kind" => new NetEvent { Number = 1, Kind = NetEvent.MaxKind + 1 },
            "a menu click" => new NetEvent { Number = 1, Kind = NetEvent.Sound, Value = (ushort)Splashbrawl.Services.SoundType.Btt },
            "no such cue" => new NetEvent { Number = 1, Kind = NetEvent.Sound, Value = 200 },
            _ => new NetEvent { Number = 1, Kind = NetEvent.Effect, Value = damage == "no such effect" ? (ushort)(NetCues.MaxEffect + 1) : (ushort)0 },
        };
        s.Events[s.EventCount++] = e;
        SnapshotCodec.Write(s, null, w);
        var bytes = w.Written.ToArray();
        // Cut inside the effect's position (the header's removed and changed counts follow it).
        if (damage == "effect cut short") bytes = bytes[..^5];
        Assert.False(SnapshotCodec.TryRead(bytes, null, new NetSnapshot(), out var why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void A_sampled_pose_blends_rotations_and_parts_and_takes_what_is_shown_from_the_nearer_snapshot()
    {
        var buffer = new SnapshotBuffer();
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        var a = Snapshot(1, 1000, 1, x: 0f);
        a.Fighters[0].Rotation = QuaternionPacking.Pack(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f));
        a.Fighters[0].Animated[0] = QuaternionPacking.Pack(Quaternion.Identity);
        a.Fighters[0].SetScale(1f);
        a.Fighters[0].Shown = 1;
        var b = Snapshot(2, 1100, 1, x: 1f);
        b.Fighters[0].Rotation = QuaternionPacking.Pack(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        b.Fighters[0].Animated[0] = QuaternionPacking.Pack(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        b.Fighters[0].SetScale(2f);
        b.Fighters[0].Shown = 2;
        SnapshotCodec.Write(a, null, w);
        Assert.True(buffer.Receive(w.Written));
        // Written as a delta against the first snapshot, so the buffer must have received that one
        // before it can decode this.
        SnapshotCodec.Write(b, a, w);
        Assert.True(buffer.Receive(w.Written));

        // Time 1025 is a quarter of the way from 1000 to 1100: x is 0.25, the scale 1.25, and a
        // turn of 90 degrees has reached 22.5, which is π/8. What is shown cannot be blended, so
        // it comes from the snapshot at 1000; at 1075 the later one is nearer.
        Assert.True(buffer.TrySample(1, 1025, out var pose));
        Assert.Equal(0.25f, pose.Position.X, 3);
        Assert.Equal(1.25f, pose.Scale, 3);
        Assert.Equal(1UL, pose.Shown);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 8);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pose.Rotation)) > 0.9999f);
        var part = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 8);
        Assert.True(MathF.Abs(Quaternion.Dot(part, pose.Animated[0])) > 0.9999f);
        Assert.True(buffer.TrySample(1, 1075, out pose));
        Assert.Equal(2UL, pose.Shown);
        // Key 9 is in neither snapshot, so there is no pose to give.
        Assert.False(buffer.TrySample(9, 1050, out _));
    }

    [Fact]
    public void The_buffer_draws_a_little_behind_the_newest_and_blends_between_snapshots()
    {
        var buffer = new SnapshotBuffer();
        var w = new PacketWriter(OnlineProtocol.MaxPacket);
        NetSnapshot? last = null;
        // 30 a second; fighter 1 runs along x at 3 units a second.
        for (int i = 1; i <= 10; i++)
        {
            var s = Snapshot((ushort)i, (uint)(i * 33), 1, x: i * 0.1f);
            // Each snapshot is a delta against the one before, and the first, with no basis, goes
            // whole. The buffer has to keep what it decoded to follow the chain.
            SnapshotCodec.Write(s, last, w);
            Assert.True(buffer.Receive(w.Written));
            last = s;
        }
        buffer.Advance(0);
        Assert.Equal(330 - SnapshotBuffer.DelayMs, buffer.DrawTimeMs, 3);
        // 7.5 × 33 ms lies halfway between snapshot 7 at x = 0.7 and snapshot 8 at x = 0.8, so the
        // blend is 0.75.
        Assert.True(buffer.TryPosition(1, 7.5 * 33, out var p));
        Assert.Equal(0.75f, p.X, 3);
        // A repeat, or an older one, is dropped.
        Assert.False(buffer.Receive(w.Written));
        Assert.Equal(1, buffer.Drops[DropReason.Sequence]);
        // Ten seconds later the clock follows at most a tenth faster, then jumps when half a second off.
        var late = Snapshot(11, 363 + 400, 1);
        // Sent whole, so it does not depend on an earlier snapshot. Its time of 763 ms puts the
        // newest 433 ms ahead of the last one, still under the half second at which the clock
        // jumps.
        SnapshotCodec.Write(late, null, w);
        Assert.True(buffer.Receive(w.Written));
        double before = buffer.DrawTimeMs;
        buffer.Advance(0.1f);
        // An advance of 0.1 s moves the clock at least 100 ms and, when catching up by a tenth, at
        // most 110; the extra 0.01 allows for rounding.
        Assert.InRange(buffer.DrawTimeMs - before, 100, 110.01);
    }
}
