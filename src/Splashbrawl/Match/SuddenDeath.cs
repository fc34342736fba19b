namespace Splashbrawl.Match;

/// <summary>
/// How hits grow once a fight has gone on too long without a fall: half as far again at once, and again every
/// 10 s, for party rounds past their first minute and for a single match down to the player and one computer
/// fighter who keep meeting in the middle of the island.
/// </summary>
public static class SuddenDeath
{
    /// <summary>Seconds between two growths of the knock-back.</summary>
    public const float Step = 10f;

    /// <summary>Factor each growth puts on the knock-back.</summary>
    public const float Growth = 1.5f;

    /// <summary>
    /// Growths at most (about 7.6): a harder hit could throw a fighter past the water's edge, where it would never
    /// fall in and the fight never end.
    /// </summary>
    public const int MaxSteps = 5;

    /// <summary>The knock-back factor <paramref name="seconds"/> into sudden death (1 before it begins).</summary>
    public static float KnockBack(float seconds)
    {
        if (!(seconds >= 0f)) return 1f;
        int steps = 1 + (int)(seconds / Step);
        if (steps > MaxSteps) steps = MaxSteps;
        return MathF.Pow(Growth, steps);
    }
}
