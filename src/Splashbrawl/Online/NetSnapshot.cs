namespace Splashbrawl.Online;

/// <summary>
/// What a client's screen needs at one moment of the host's game: the round's state and time and every fighter.
/// Made once and filled again; holds nothing of a live scene.
/// </summary>
public sealed class NetSnapshot
{
    /// <summary>Fighters a snapshot holds at most.</summary>
    public const int MaxFighters = 12;

    /// <summary>Highest round state number on the wire.</summary>
    public const int MaxRoundState = 7;

    /// <summary>The snapshot's number (1–65535, 0 never: it means none).</summary>
    public ushort Sequence;

    /// <summary>The host's game time in milliseconds.</summary>
    public uint TimeMs;

    /// <summary>The round's state (the party's own numbering).</summary>
    public byte RoundState;

    /// <summary>Seconds of play in the round, in tenths.</summary>
    public ushort RoundTenths;

    /// <summary>The round's outcome: 0 while undecided, a player's number (1–4) who won it, or <see cref="Draw"/>.</summary>
    public byte Winner;

    /// <summary>What <see cref="Winner"/> holds for a draw.</summary>
    public const byte Draw = 5;

    /// <summary>The round's island (the party's stage value), or <see cref="NoStage"/> outside a round.</summary>
    public byte Stage = NoStage;

    /// <summary>What <see cref="Stage"/> holds outside a round.</summary>
    public const byte NoStage = 255;

    /// <summary>True while the host's join screen is open (the places fill there).</summary>
    public bool JoinOpen;

    /// <summary>Rounds the party has played (the round under way is the next).</summary>
    public byte Rounds;

    /// <summary>The scoreboard's chosen button (<see cref="NextFocus"/>, <see cref="AgainFocus"/>, <see cref="TitleFocus"/>), 0 while it is not shown.</summary>
    public byte ScoreFocus;

    /// <summary>What <see cref="ScoreFocus"/> holds for each button.</summary>
    public const byte NextFocus = 1, AgainFocus = 2, TitleFocus = 3;

    /// <summary>The party's four places, P1 to P4.</summary>
    public readonly NetSlot[] Slots = new NetSlot[4];

    /// <summary>Round wins of players 1–4 (the scoreboard).</summary>
    public readonly byte[] Wins = new byte[4];

    /// <summary>Knock-outs of players 1–4 in the party.</summary>
    public readonly byte[] KnockOuts = new byte[4];

    /// <summary>Events a snapshot carries at most (the newest ones, repeated in the snapshots after).</summary>
    public const int MaxEvents = 16;

    /// <summary>Events in <see cref="Events"/>.</summary>
    public int EventCount;

    /// <summary>Things that happened once (a rumble for a player), each numbered so a client acts on it once.</summary>
    public readonly NetEvent[] Events = new NetEvent[MaxEvents];

    /// <summary>Fighters in <see cref="Fighters"/>, sorted by key.</summary>
    public int Count;

    /// <summary>The fighters, the first <see cref="Count"/> in use.</summary>
    public readonly NetFighter[] Fighters = new NetFighter[MaxFighters];

    /// <summary>Index of the fighter with <paramref name="key"/>, or -1.</summary>
    public int IndexOf(byte key)
    {
        for (int i = 0; i < Count; i++) if (Fighters[i].Key == key) return i;
        return -1;
    }

    /// <summary>Becomes a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(NetSnapshot other)
    {
        Sequence = other.Sequence;
        TimeMs = other.TimeMs;
        RoundState = other.RoundState;
        RoundTenths = other.RoundTenths;
        Winner = other.Winner;
        Stage = other.Stage;
        JoinOpen = other.JoinOpen;
        Rounds = other.Rounds;
        ScoreFocus = other.ScoreFocus;
        Array.Copy(other.Slots, Slots, 4);
        Array.Copy(other.Wins, Wins, 4);
        Array.Copy(other.KnockOuts, KnockOuts, 4);
        EventCount = other.EventCount;
        Array.Copy(other.Events, Events, other.EventCount);
        Count = other.Count;
        Array.Copy(other.Fighters, Fighters, other.Count);
    }

    /// <summary>Empties it.</summary>
    public void Clear()
    {
        Sequence = 0;
        TimeMs = 0;
        RoundState = 0;
        RoundTenths = 0;
        Winner = 0;
        Stage = NoStage;
        JoinOpen = false;
        Rounds = 0;
        ScoreFocus = 0;
        Array.Clear(Slots);
        Array.Clear(Wins);
        Array.Clear(KnockOuts);
        EventCount = 0;
        Count = 0;
    }

    /// <summary>Puts the fighters in key order (the codec and lookups rely on it); insertion sort, no allocation.</summary>
    public void SortByKey()
    {
        for (int i = 1; i < Count; i++)
        {
            var f = Fighters[i];
            int j = i - 1;
            while (j >= 0 && Fighters[j].Key > f.Key) { Fighters[j + 1] = Fighters[j]; j--; }
            Fighters[j + 1] = f;
        }
    }
}
