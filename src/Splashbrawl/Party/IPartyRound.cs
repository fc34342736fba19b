using System.Numerics;

namespace Splashbrawl.Party;

/// <summary>
/// A party round as its display reads it: on the machine that plays it its <see cref="PartyManager"/>, on a
/// joined machine the round drawn from the host's snapshots (<see cref="Online.OnlineRound"/>), so the markers,
/// banners, scoreboard and music are the same code on both.
/// </summary>
public interface IPartyRound
{
    /// <summary>Where the round stands.</summary>
    PartyRoundState State { get; }

    /// <summary>Seconds of play in the round.</summary>
    float RoundTime { get; }

    /// <summary>True from sudden death on.</summary>
    bool SuddenDeath { get; }

    /// <summary>Rounds the party has finished ("Round 3" is under way after two).</summary>
    int RoundsPlayed { get; }

    /// <summary>The round's winner (1–4) once it is over, or 0 (undecided, or a draw).</summary>
    int Winner { get; }

    /// <summary>True when the round ended in a draw.</summary>
    bool IsDraw { get; }

    /// <summary>True while a player holds place <paramref name="number"/> (1–4).</summary>
    bool IsJoined(int number);

    /// <summary>The skin player <paramref name="number"/> chose.</summary>
    int SkinOf(int number);

    /// <summary>Round wins of player <paramref name="number"/> in the party.</summary>
    int Wins(int number);

    /// <summary>Knock-outs of player <paramref name="number"/> in the party.</summary>
    int KnockOuts(int number);

    /// <summary>True while player <paramref name="number"/>'s fighter is on the island.</summary>
    bool IsAlive(int number);

    /// <summary>Where player <paramref name="number"/>'s living fighter stands and its scale; false when it is not on the island.</summary>
    bool TryPlayer(int number, out Vector3 position, out float scale);

    /// <summary>True while player <paramref name="number"/>'s machine is out of touch (an online player).</summary>
    bool IsAway(int number);

    /// <summary>Raised when the round is decided (the scoreboard listens).</summary>
    event Action? RoundOver;
}
