using Splashbrawl.Platform.Rendering;

namespace Splashbrawl.Party;

/// <summary>
/// One of the four places of a party: its player number and colour, the device that joined it, the skin
/// chosen, whether it is "Ready", and the party's tally for it (round wins, knock-outs).
/// </summary>
public sealed class PartySlot
{
    /// <summary>A free slot for player <paramref name="number"/> (1–4).</summary>
    public PartySlot(int number)
    {
        Number = number;
        Skin = number - 1;
    }

    /// <summary>Player number, 1–4.</summary>
    public int Number { get; }

    /// <summary>"P1" … "P4".</summary>
    public string Label => PartyRules.Label(Number);

    /// <summary>The player's colour.</summary>
    public Color Color => PartyRules.PlayerColor(Number);

    /// <summary>The marker's shape.</summary>
    public PartyShape Shape => PartyRules.PlayerShape(Number);

    /// <summary>The device playing this slot, or null while it is free.</summary>
    public PartyDevice? Device { get; internal set; }

    /// <summary>True while a device holds the slot.</summary>
    public bool Joined => Device != null;

    /// <summary>Skin index, 0–7 (two players may wear the same one).</summary>
    public int Skin { get; internal set; }

    /// <summary>True once the player confirmed a second time.</summary>
    public bool Ready { get; internal set; }

    /// <summary>Rounds this player has won in the party.</summary>
    public int RoundWins { get; internal set; }

    /// <summary>Fighters this player knocked into the water in the party.</summary>
    public int KnockOuts { get; internal set; }

    internal void Clear()
    {
        Device = null;
        Ready = false;
        Skin = Number - 1;
        RoundWins = 0;
        KnockOuts = 0;
    }
}
