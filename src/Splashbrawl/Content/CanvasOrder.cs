namespace Splashbrawl.Content;

/// <summary>
/// Every screen's drawing order in one table (higher on top, hit-tested first): the match display under the
/// title, the result screen over both, the money over those, the pause over everything it freezes and the
/// options over the pause they open from.
/// </summary>
public static class CanvasOrder
{
    /// <summary>The match display.</summary>
    public const int Hud = 10;
    /// <summary>A party round's display (over the match display it replaces).</summary>
    public const int PartyHud = 15;
    /// <summary>The title screen with its collections.</summary>
    public const int Title = 20;
    /// <summary>The party's join screen (over the title it opens from).</summary>
    public const int PartyJoin = 25;
    /// <summary>The join screen's "Join online" panel, over it.</summary>
    public const int JoinOnline = 26;
    /// <summary>The result screen.</summary>
    public const int Result = 30;
    /// <summary>The party's scoreboard (over the round and the result screen).</summary>
    public const int Scoreboard = 35;
    /// <summary>The money counter.</summary>
    public const int Money = 40;
    /// <summary>A notice over the title (why an online party ended), above everything but the pause and options.</summary>
    public const int Notice = 60;
    /// <summary>The pause screen; a screen opened over the pause goes higher.</summary>
    public const int Pause = 100;
    /// <summary>The options screen: above every other screen, the pause included.</summary>
    public const int Options = Pause + 10;
}
