namespace Splashbrawl.Party;

/// <summary>
/// A party under way: its players (the join state's slots, which keep their devices and skins from round to
/// round), the tally, and what the last round came to. It outlives the scene loads of the rounds; nothing of it is
/// stored, so a party leaves the saved progress as it was.
/// </summary>
public sealed class PartySession
{
    private readonly List<int> _stages = new();

    /// <summary>A party of the joined slots of <paramref name="join"/>; every one of them counts as "Ready" from here on.</summary>
    public PartySession(PartyJoin join)
    {
        Join = join;
        for (int i = 0; i < join.Slots.Count; i++)
        {
            var s = join.Slots[i];
            if (s.Joined) s.Ready = true;
        }
    }

    /// <summary>The slots and the fill switch (a new device joins between rounds through it).</summary>
    public PartyJoin Join { get; }

    /// <summary>The four slots.</summary>
    public IReadOnlyList<PartySlot> Slots => Join.Slots;

    /// <summary>Players in the party.</summary>
    public int PlayerCount => Join.JoinedCount;

    /// <summary>Rounds finished in this party.</summary>
    public int RoundsPlayed { get; private set; }

    /// <summary>Rounds that ended in a draw.</summary>
    public int Draws { get; private set; }

    /// <summary>Winner of the last round, or null (a draw, or no round yet).</summary>
    public PartySlot? LastWinner { get; private set; }

    /// <summary>The stage value of each round played or under way, in order.</summary>
    public IReadOnlyList<int> Stages => _stages;

    /// <summary>The player who reached the winning count of rounds, or null.</summary>
    public PartySlot? Champion
    {
        get
        {
            for (int i = 0; i < Slots.Count; i++)
                if (Slots[i].Joined && Slots[i].RoundWins >= PartyRules.WinsToTakeParty) return Slots[i];
            return null;
        }
    }

    /// <summary>True when someone took the party, or too few players are left to go on.</summary>
    public bool IsOver => Champion != null || PlayerCount < PartyRules.MinPlayers;

    /// <summary>Computer fighters on the island next to <paramref name="humans"/> players.</summary>
    public int ComputerFighters(int humans) => Join.FillWithComputers ? Math.Max(0, PartyRules.FilledFighters - humans) : 0;

    /// <summary>Notes the stage value a new round is built on.</summary>
    public void BeginRound(int stage) => _stages.Add(stage);

    /// <summary>Counts a finished round: <paramref name="winner"/> gets it, or null for a draw.</summary>
    public void RecordRound(PartySlot? winner)
    {
        RoundsPlayed++;
        LastWinner = winner;
        if (winner != null) winner.RoundWins++;
        else Draws++;
    }

    /// <summary>Adds knock-outs to a player's tally.</summary>
    public void AddKnockOuts(PartySlot slot, int count)
    {
        if (count > 0) slot.KnockOuts += count;
    }

    /// <summary>A device joins between rounds: it takes the lowest free slot, ready for the next round.</summary>
    public PartySlot? JoinBetweenRounds(PartyDevice device)
    {
        var slot = Join.Join(device);
        if (slot != null) slot.Ready = true;
        return slot;
    }

    /// <summary>Takes a player out of the party.</summary>
    public void Drop(PartySlot slot) => Join.Leave(slot);

    /// <summary>The same players again from nothing: tallies and the round count cleared.</summary>
    public void Restart()
    {
        RoundsPlayed = 0;
        Draws = 0;
        LastWinner = null;
        _stages.Clear();
        for (int i = 0; i < Slots.Count; i++)
        {
            Slots[i].RoundWins = 0;
            Slots[i].KnockOuts = 0;
        }
    }
}
