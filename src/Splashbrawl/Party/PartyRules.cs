using Splashbrawl.Fighters;
using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Party;

/// <summary>The numbers of a party: slots, fill, the win target, sudden death, and each player's colour and marker shape.</summary>
public static class PartyRules
{
    /// <summary>Players in a party at most.</summary>
    public const int MaxPlayers = 4;

    /// <summary>Players needed to start.</summary>
    public const int MinPlayers = 2;

    /// <summary>Fighters on the island with the computer fill on.</summary>
    public const int FilledFighters = 6;

    /// <summary>Round wins that take the party.</summary>
    public const int WinsToTakeParty = 3;

    /// <summary>Seconds of play before sudden death.</summary>
    public const float SuddenDeathAt = 60f;

    /// <summary>Seconds in which the last humans' falls count as one (a draw).</summary>
    public const float DrawWindow = 0.25f;

    /// <summary>Seconds an unplugged pad's pause waits before it offers to drop the player.</summary>
    public const float DropOfferDelay = 5f;

    /// <summary>Number of stage values a round draws from: every layout with every stage and water colour.</summary>
    public const int StageChoices = 60;

    /// <summary>
    /// The knock-back factor <paramref name="seconds"/> into a round: 1 before sudden death, then as
    /// <see cref="KnockBackTuning.SuddenDeathFactor"/> grows it (1.5, 2.25, 3.375 … up to about 7.6).
    /// </summary>
    public static float KnockBack(float seconds)
        => seconds >= SuddenDeathAt ? KnockBackTuning.SuddenDeathFactor(seconds - SuddenDeathAt) : 1f;

    /// <summary>The colour of player <paramref name="number"/> (1–4): red, blue, yellow, green.</summary>
    public static Color PlayerColor(int number) => number switch
    {
        1 => Color.FromHex(0xFF4D5E),
        2 => Color.FromHex(0x3FA9F5),
        3 => Color.FromHex(0xFFC531),
        _ => Color.FromHex(0x4CD964),
    };

    /// <summary>The marker's shape of player <paramref name="number"/>, so it reads without colour.</summary>
    public static PartyShape PlayerShape(int number) => number switch
    {
        1 => PartyShape.Circle,
        2 => PartyShape.Triangle,
        3 => PartyShape.Square,
        _ => PartyShape.Diamond,
    };

    private static readonly string[] s_labels = { "P1", "P2", "P3", "P4" };

    /// <summary>"P1" … "P4" (cached, so labels allocate nothing).</summary>
    public static string Label(int number) => number >= 1 && number <= 4 ? s_labels[number - 1] : "P?";
}
