namespace Splashbrawl.Party;

/// <summary>Where a party round stands.</summary>
public enum PartyRoundState
{
    /// <summary>The round's name shows; nobody moves yet.</summary>
    Intro,
    /// <summary>Play.</summary>
    Play,
    /// <summary>The round is decided; the scoreboard shows.</summary>
    Over,
}
