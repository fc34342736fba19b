using System.Numerics;
using Splashbrawl.Party;

namespace Splashbrawl.Online;

/// <summary>
/// A joined machine's round, read from the host's snapshots at the drawing clock: what stands in for the host's
/// round manager where the screen needs it. The fighters as they are drawn (each one's whole pose blended between
/// the snapshots around the drawn time), the round's state, time and outcome, every player's wins and knock-outs,
/// the island, the party's four places (who holds each, the skin, ready; on the join screen too), and when a new
/// round began. The state and the score come from the last snapshot at or before the
/// drawn time, so the scoreboard never runs ahead of the fighters on screen. Allocates nothing once made.
/// </summary>
public sealed class OnlineRound : IPartyRound
{
    private readonly SnapshotBuffer _snapshots;
    private readonly NetFighterPose[] _poses = new NetFighterPose[NetSnapshot.MaxFighters];
    private readonly byte[] _keys = new byte[NetSnapshot.MaxFighters];
    private readonly byte[] _wins = new byte[PartyRules.MaxPlayers];
    private readonly byte[] _knockOuts = new byte[PartyRules.MaxPlayers];
    private readonly NetSlot[] _slots = new NetSlot[PartyRules.MaxPlayers];
    private bool _seen;

    /// <summary>A round read from <paramref name="snapshots"/> (a client's <see cref="OnlineClient.Snapshots"/>).</summary>
    public OnlineRound(SnapshotBuffer snapshots) => _snapshots = snapshots;

    /// <summary>True once a snapshot of a round was drawn.</summary>
    public bool InRound => _seen && Stage != NetSnapshot.NoStage;

    /// <summary>Where the drawn round stands.</summary>
    public PartyRoundState State { get; private set; }

    /// <summary>Seconds of play in the round.</summary>
    public float RoundTime { get; private set; }

    /// <summary>True from sudden death on.</summary>
    public bool SuddenDeath => State != PartyRoundState.Intro && RoundTime >= PartyRules.SuddenDeathAt;

    /// <summary>The island (the party's stage value), or <see cref="NetSnapshot.NoStage"/> outside a round.</summary>
    public int Stage { get; private set; } = NetSnapshot.NoStage;

    /// <summary>The round's winner (1–4) once it is over, or 0 (undecided, or a draw).</summary>
    public int Winner { get; private set; }

    /// <summary>True when the round ended in a draw.</summary>
    public bool IsDraw { get; private set; }

    /// <summary>Round starts seen since this machine joined (a new island, or a round's intro after one that was over).</summary>
    public int RoundsBegun { get; private set; }

    /// <summary>True in the update in which a new round began (the island is to be built again).</summary>
    public bool BegunNow { get; private set; }

    /// <summary>True in the update in which the drawn round was decided (the scoreboard shows after it).</summary>
    public bool DecidedNow { get; private set; }

    /// <summary>True while the host's join screen is open.</summary>
    public bool JoinOpen { get; private set; }

    /// <summary>Rounds the party has played ("Round 3" is under way after two).</summary>
    public int RoundsPlayed { get; private set; }

    /// <summary>Place <paramref name="number"/> (1–4): who holds it, the skin, ready (an empty place outside 1–4).</summary>
    public NetSlot Slot(int number) => number >= 1 && number <= PartyRules.MaxPlayers ? _slots[number - 1] : default;

    /// <summary>Raised in the update in which the drawn round was decided.</summary>
    public event Action? RoundOver;

    /// <summary>True while a player holds place <paramref name="number"/>.</summary>
    public bool IsJoined(int number) => Slot(number).Joined;

    /// <summary>The skin of place <paramref name="number"/>.</summary>
    public int SkinOf(int number) => Slot(number).Skin;

    /// <summary>Where player <paramref name="number"/>'s living fighter is drawn and its scale; false when it is not drawn alive.</summary>
    public bool TryPlayer(int number, out Vector3 position, out float scale)
    {
        int i = IndexOfPlayer(number);
        if (i < 0 || (_poses[i].Flags & NetFighter.AliveBit) == 0) { position = default; scale = 1f; return false; }
        position = _poses[i].Position;
        scale = _poses[i].Scale;
        return true;
    }

    /// <summary>True while player <paramref name="number"/>'s machine is out of touch with the host.</summary>
    public bool IsAway(int number)
    {
        int i = IndexOfPlayer(number);
        return i >= 0 && (_poses[i].Flags & NetFighter.AwayBit) != 0;
    }

    /// <summary>The scoreboard's chosen button on the host (<see cref="NetSnapshot.NextFocus"/> …), 0 while it is not shown.</summary>
    public int ScoreFocus { get; private set; }

    /// <summary>Round wins of player <paramref name="number"/> (1–4).</summary>
    public int Wins(int number) => number >= 1 && number <= PartyRules.MaxPlayers ? _wins[number - 1] : 0;

    /// <summary>Knock-outs in the party of player <paramref name="number"/> (1–4).</summary>
    public int KnockOuts(int number) => number >= 1 && number <= PartyRules.MaxPlayers ? _knockOuts[number - 1] : 0;

    /// <summary>Fighters drawn now.</summary>
    public int FighterCount { get; private set; }

    /// <summary>The host's key of drawn fighter <paramref name="i"/> (stable through a round).</summary>
    public byte KeyAt(int i) => _keys[i];

    /// <summary>The drawn pose of fighter <paramref name="i"/>.</summary>
    public ref readonly NetFighterPose PoseAt(int i) => ref _poses[i];

    /// <summary>The index of player <paramref name="number"/>'s fighter among the drawn ones, or -1.</summary>
    public int IndexOfPlayer(int number)
    {
        if (number < 1) return -1;
        for (int i = 0; i < FighterCount; i++) if (_poses[i].Player == number) return i;
        return -1;
    }

    /// <summary>True while player <paramref name="number"/>'s fighter is drawn on the island, alive.</summary>
    public bool IsAlive(int number)
    {
        int i = IndexOfPlayer(number);
        return i >= 0 && (_poses[i].Flags & NetFighter.AliveBit) != 0;
    }

    /// <summary>
    /// Reads the round at the drawing clock (call it each frame after the client's tick). Nothing changes before
    /// the first snapshot.
    /// </summary>
    public void Update()
    {
        BegunNow = DecidedNow = false;
        double at = _snapshots.DrawTimeMs;
        if (double.IsNaN(at) || !_snapshots.Around(at, out var older, out var newer, out _)) return;
        var s = older!;
        var state = s.RoundState == 0 ? PartyRoundState.Intro : (PartyRoundState)Math.Clamp(s.RoundState - 1, 0, (int)PartyRoundState.Over);
        bool newRound = s.Stage != NetSnapshot.NoStage
            && (!_seen || s.Stage != Stage || (State == PartyRoundState.Over && state != PartyRoundState.Over));
        if (newRound) { RoundsBegun++; BegunNow = true; }
        DecidedNow = _seen && !newRound && State != PartyRoundState.Over && state == PartyRoundState.Over;
        _seen = true;
        State = state;
        Stage = s.Stage;
        RoundTime = s.RoundTenths / 10f;
        Winner = s.Winner is >= 1 and <= PartyRules.MaxPlayers ? s.Winner : 0;
        IsDraw = s.Winner == NetSnapshot.Draw;
        Array.Copy(s.Wins, _wins, PartyRules.MaxPlayers);
        Array.Copy(s.KnockOuts, _knockOuts, PartyRules.MaxPlayers);
        Array.Copy(s.Slots, _slots, PartyRules.MaxPlayers);
        JoinOpen = s.JoinOpen;
        RoundsPlayed = s.Rounds;
        ScoreFocus = s.ScoreFocus;
        Pose(s, newer!, at);
        if (DecidedNow) RoundOver?.Invoke();
    }

    // Every fighter in either snapshot around the drawn time, each blended (one in only one of them as it has it).
    private void Pose(NetSnapshot older, NetSnapshot newer, double at)
    {
        int n = 0;
        for (int i = 0; i < older.Count && n < _poses.Length; i++)
            if (_snapshots.TrySample(older.Fighters[i].Key, at, out _poses[n])) _keys[n++] = older.Fighters[i].Key;
        if (!ReferenceEquals(older, newer))
            for (int i = 0; i < newer.Count && n < _poses.Length; i++)
            {
                byte key = newer.Fighters[i].Key;
                if (older.IndexOf(key) >= 0) continue;
                if (_snapshots.TrySample(key, at, out _poses[n])) _keys[n++] = key;
            }
        FighterCount = n;
    }

    /// <summary>
    /// Writes the points the party camera frames for the living players' drawn fighters (as the host's camera
    /// frames its tracked players) into <paramref name="into"/>; returns how many.
    /// </summary>
    public int FramePoints(Span<Vector3> into, float pad = 0f)
    {
        int k = 0;
        for (int i = 0; i < FighterCount; i++)
        {
            ref readonly var p = ref _poses[i];
            if (p.Player == 0 || (p.Flags & NetFighter.AliveBit) == 0) continue;
            if (k + PartyFraming.PointsPerFighter > into.Length) break;
            k += PartyFraming.FighterPoints(into[k..], p.Position, p.Scale, pad);
        }
        return k;
    }
}
