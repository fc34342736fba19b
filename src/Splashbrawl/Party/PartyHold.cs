using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Party;

/// <summary>
/// Holds the whole game while a party waits for a pad, and lets it go again. The message says what to do
/// ("Reconnect P2's pad").
/// </summary>
public static class PartyHold
{
    /// <summary>The message of the hold under way, or null.</summary>
    public static string? Message { get; private set; }

    /// <summary>Holds the game with <paramref name="message"/>.</summary>
    public static void Hold(GameHost host, string message)
    {
        Message = message;
        host.Time.TimeScale = 0f;
    }

    /// <summary>Lets the game go on.</summary>
    public static void Release(GameHost host)
    {
        if (Message == null) return;
        Message = null;
        host.Time.TimeScale = 1f;
    }
}
