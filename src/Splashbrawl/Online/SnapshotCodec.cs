using Splashbrawl.Net;

namespace Splashbrawl.Online;

/// <summary>
/// Writes a snapshot as the change from a base the client acknowledged (or whole, with no base) and reads one
/// back against the client's copy of that base. Layout: kind, sequence (u16), base (u16, 0: none), time (u32 ms),
/// round state (u8), round time (u16 tenths), winner (u8), wins and knock-outs of players 1–4 (u8 each), the
/// round's island (u8, 255 outside a round), events
/// (u8 count; each: number u16, kind, then a rumble's player, milliseconds u16 and strength, a sound's cue, or an
/// effect's kind and position in centimetres, 3 × i16), removed fighters (u8 count, keys), changed fighters (u8 count; each:
/// key, a mask of the parts that changed, then those parts), then whether the join screen is open, the rounds
/// played, the scoreboard's chosen button and the four places (flags, skin, owner each). A fighter new to the base carries every part.
/// Every field is checked on reading; a packet that fails is dropped whole.
/// </summary>
public static class SnapshotCodec
{
    private const byte Identity = 1, Position = 2, Rotation = 4, Scale = 8, Animated = 16, Shown = 32, Trails = 64, All = 127;

    /// <summary>Bytes of a header with no fighters.</summary>
    public const int HeaderSize = 1 + 2 + 2 + 4 + 1 + 2 + 1 + 8 + 1 + 1 + 1 + 1 + SlotsSize;

    // The join screen's flag, the rounds played, the scoreboard's focus and the four places, at the end of every snapshot.
    private const int SlotsSize = 3 + 4 * NetSlot.Size;

    /// <summary>Writes <paramref name="current"/> as the change from <paramref name="basis"/> (null: whole).</summary>
    public static void Write(NetSnapshot current, NetSnapshot? basis, PacketWriter w)
    {
        w.Reset();
        w.Byte(OnlineProtocol.Snapshot);
        w.UInt16(current.Sequence);
        w.UInt16(basis?.Sequence ?? 0);
        w.UInt32(current.TimeMs);
        w.Byte(current.RoundState);
        w.UInt16(current.RoundTenths);
        w.Byte(current.Winner);
        for (int i = 0; i < 4; i++) w.Byte(current.Wins[i]);
        for (int i = 0; i < 4; i++) w.Byte(current.KnockOuts[i]);
        w.Byte(current.Stage);
        w.Byte((byte)current.EventCount);
        for (int i = 0; i < current.EventCount; i++)
        {
            ref readonly var e = ref current.Events[i];
            w.UInt16(e.Number);
            w.Byte(e.Kind);
            if (e.Kind == NetEvent.Rumble)
            {
                w.Byte(e.Player);
                w.UInt16(e.Value);
                w.Byte(e.Strength);
                continue;
            }
            w.Byte((byte)e.Value);
            if (e.Kind != NetEvent.Effect) continue;
            w.Int16(e.X);
            w.Int16(e.Y);
            w.Int16(e.Z);
        }

        int removedAt = w.Length;
        w.Byte(0);
        int removed = 0;
        if (basis != null)
            for (int i = 0; i < basis.Count; i++)
            {
                byte key = basis.Fighters[i].Key;
                if (current.IndexOf(key) >= 0) continue;
                w.Byte(key);
                removed++;
            }

        int changedAt = w.Length;
        w.Byte(0);
        int changed = 0;
        for (int i = 0; i < current.Count; i++)
        {
            ref readonly var f = ref current.Fighters[i];
            int b = basis?.IndexOf(f.Key) ?? -1;
            byte mask = b < 0 ? All : Diff(f, basis!.Fighters[b]);
            if (mask == 0) continue;
            WriteFighter(f, mask, w);
            changed++;
        }
        // The counts go in front of their lists once known.
        w.Patch(removedAt, (byte)removed);
        w.Patch(changedAt, (byte)changed);
        w.Byte(current.JoinOpen ? (byte)1 : (byte)0);
        w.Byte(current.Rounds);
        w.Byte(current.ScoreFocus);
        for (int i = 0; i < 4; i++)
        {
            ref readonly var s = ref current.Slots[i];
            w.Byte(s.Flags);
            w.Byte(s.Skin);
            w.Byte(s.Owner);
        }
    }

    private static byte Diff(in NetFighter a, in NetFighter b)
    {
        byte m = 0;
        if (a.Skin != b.Skin || a.Player != b.Player || a.Flags != b.Flags) m |= Identity;
        if (a.X != b.X || a.Y != b.Y || a.Z != b.Z) m |= Position;
        if (a.Rotation != b.Rotation) m |= Rotation;
        if (a.Scale != b.Scale) m |= Scale;
        if (a.AnimatedCount != b.AnimatedCount) m |= Animated;
        else
            for (int k = 0; k < a.AnimatedCount; k++)
                if (a.Animated[k] != b.Animated[k]) { m |= Animated; break; }
        if (a.Shown != b.Shown) m |= Shown;
        if (a.Trails != b.Trails) m |= Trails;
        return m;
    }

    private static void WriteFighter(in NetFighter f, byte mask, PacketWriter w)
    {
        w.Byte(f.Key);
        w.Byte(mask);
        if ((mask & Identity) != 0) { w.Byte(f.Skin); w.Byte(f.Player); w.Byte(f.Flags); }
        if ((mask & Position) != 0) { w.Int16(f.X); w.Int16(f.Y); w.Int16(f.Z); }
        if ((mask & Rotation) != 0) w.UInt32(f.Rotation);
        if ((mask & Scale) != 0) w.UInt16(f.Scale);
        if ((mask & Animated) != 0)
        {
            w.Byte(f.AnimatedCount);
            for (int k = 0; k < f.AnimatedCount; k++) w.UInt32(f.Animated[k]);
        }
        if ((mask & Shown) != 0) { w.UInt32((uint)f.Shown); w.UInt32((uint)(f.Shown >> 32)); }
        if ((mask & Trails) != 0) w.UInt16(f.Trails);
    }

    /// <summary>The base sequence a snapshot packet names (0: none), or -1 when it is too short to say.</summary>
    public static int BaseOf(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        if (!r.TryByte(out _) || !r.TryUInt16(out _) || !r.TryUInt16(out ushort basis)) return -1;
        return basis;
    }

    /// <summary>
    /// Reads a snapshot packet into <paramref name="into"/> against <paramref name="basis"/>, which must be the
    /// snapshot the packet names as its base (null for a whole one). False, with the reason, for anything amiss;
    /// <paramref name="into"/> is then not to be used.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, NetSnapshot? basis, NetSnapshot into, out DropReason why)
    {
        why = DropReason.Short;
        var r = new PacketReader(data);
        if (data.Length < HeaderSize) return false;
        if (!r.TryByte(out byte kind) || kind != OnlineProtocol.Snapshot) { why = DropReason.Kind; return false; }
        if (!r.TryUInt16(out ushort seq) || !r.TryUInt16(out ushort baseSeq) || !r.TryUInt32(out uint time)
            || !r.TryByte(out byte state) || !r.TryUInt16(out ushort tenths)) return false;
        if (seq == 0 || state > NetSnapshot.MaxRoundState) { why = DropReason.Range; return false; }
        if (baseSeq != 0 && (basis == null || basis.Sequence != baseSeq || baseSeq == seq)) { why = DropReason.Sequence; return false; }
        if (baseSeq == 0) into.Count = 0;
        else into.CopyFrom(basis!);
        into.Sequence = seq;
        into.TimeMs = time;
        into.RoundState = state;
        into.RoundTenths = tenths;
        if (!r.TryByte(out into.Winner)) return false;
        if (into.Winner > NetSnapshot.Draw) { why = DropReason.Range; return false; }
        for (int i = 0; i < 4; i++) if (!r.TryByte(out into.Wins[i])) return false;
        for (int i = 0; i < 4; i++) if (!r.TryByte(out into.KnockOuts[i])) return false;
        if (!r.TryByte(out into.Stage)) return false;
        if (into.Stage >= Party.PartyRules.StageChoices && into.Stage != NetSnapshot.NoStage) { why = DropReason.Range; return false; }
        if (!r.TryByte(out byte events)) return false;
        if (events > NetSnapshot.MaxEvents) { why = DropReason.Range; return false; }
        into.EventCount = events;
        for (int i = 0; i < events; i++)
        {
            ref var e = ref into.Events[i];
            e = default;
            if (!r.TryUInt16(out e.Number) || !r.TryByte(out e.Kind)) return false;
            if (e.Number == 0 || e.Kind == 0 || e.Kind > NetEvent.MaxKind) { why = DropReason.Range; return false; }
            if (e.Kind == NetEvent.Rumble)
            {
                if (!r.TryByte(out e.Player) || !r.TryUInt16(out e.Value) || !r.TryByte(out e.Strength)) return false;
                if (e.Strength > 100) { why = DropReason.Range; return false; }
                continue;
            }
            if (!r.TryByte(out byte value)) return false;
            e.Value = value;
            if (e.Kind == NetEvent.Sound)
            {
                if (!NetCues.Sent((Services.SoundType)value)) { why = DropReason.Range; return false; }
                continue;
            }
            if (value > NetCues.MaxEffect) { why = DropReason.Range; return false; }
            if (!r.TryInt16(out e.X) || !r.TryInt16(out e.Y) || !r.TryInt16(out e.Z)) return false;
        }

        if (!r.TryByte(out byte removed)) return false;
        for (int i = 0; i < removed; i++)
        {
            if (!r.TryByte(out byte key)) return false;
            int at = into.IndexOf(key);
            if (at < 0) { why = DropReason.Range; return false; }
            into.Fighters[at] = into.Fighters[into.Count - 1];
            into.Count--;
        }
        if (!r.TryByte(out byte changed)) return false;
        for (int i = 0; i < changed; i++)
        {
            if (!r.TryByte(out byte key) || !r.TryByte(out byte mask)) return false;
            if ((mask & ~All) != 0 || mask == 0) { why = DropReason.Range; return false; }
            int at = into.IndexOf(key);
            if (at < 0)
            {
                if (mask != All || into.Count == NetSnapshot.MaxFighters) { why = DropReason.Range; return false; }
                at = into.Count++;
                into.Fighters[at] = new NetFighter { Key = key };
            }
            if (!ReadFighter(ref r, mask, ref into.Fighters[at], ref why)) return false;
        }
        if (!r.TryByte(out byte open) || !r.TryByte(out into.Rounds) || !r.TryByte(out into.ScoreFocus)) return false;
        if (open > 1 || into.ScoreFocus > NetSnapshot.TitleFocus) { why = DropReason.Range; return false; }
        into.JoinOpen = open == 1;
        for (int i = 0; i < 4; i++)
        {
            ref var s = ref into.Slots[i];
            if (!r.TryByte(out s.Flags) || !r.TryByte(out s.Skin) || !r.TryByte(out s.Owner)) return false;
            // Ready only for a place somebody holds.
            if ((s.Flags & ~NetSlot.AllBits) != 0 || s.Flags == NetSlot.ReadyBit || s.Skin >= 16) { why = DropReason.Range; return false; }
        }
        if (r.Remaining != 0) { why = DropReason.Long; return false; }
        into.SortByKey();
        return true;
    }

    private static bool ReadFighter(ref PacketReader r, byte mask, ref NetFighter f, ref DropReason why)
    {
        why = DropReason.Short;
        if ((mask & Identity) != 0)
        {
            if (!r.TryByte(out f.Skin) || !r.TryByte(out f.Player) || !r.TryByte(out f.Flags)) return false;
            if (f.Skin >= 16 || f.Player > 4 || (f.Flags & ~NetFighter.AllBits) != 0) { why = DropReason.Range; return false; }
        }
        if ((mask & Position) != 0 && (!r.TryInt16(out f.X) || !r.TryInt16(out f.Y) || !r.TryInt16(out f.Z))) return false;
        if ((mask & Rotation) != 0 && !r.TryUInt32(out f.Rotation)) return false;
        if ((mask & Scale) != 0 && !r.TryUInt16(out f.Scale)) return false;
        if ((mask & Animated) != 0)
        {
            if (!r.TryByte(out f.AnimatedCount)) return false;
            if (f.AnimatedCount > NetFighter.MaxAnimated) { why = DropReason.Range; return false; }
            for (int k = 0; k < f.AnimatedCount; k++)
                if (!r.TryUInt32(out f.Animated[k])) return false;
        }
        if ((mask & Shown) != 0)
        {
            if (!r.TryUInt32(out uint low) || !r.TryUInt32(out uint high)) return false;
            f.Shown = low | ((ulong)high << 32);
        }
        if ((mask & Trails) != 0 && !r.TryUInt16(out f.Trails)) return false;
        return true;
    }
}
