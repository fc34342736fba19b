using System.Numerics;

namespace Splashbrawl.Fighters;

/// <summary>
/// The numbers that decide how far and how a hit throws a fighter, in one place: the hit itself (impulse, lift,
/// the mass while thrown), the slide (the body's drag and friction, the arena's gravity), the recovery, and the
/// growth of party sudden death. The fighter, the weapon holder, the fighter content and the party rules read them
/// here, so a throw is tuned by changing this file alone.
/// </summary>
public static class KnockBackTuning
{
    /// <summary>Knock-back impulse per hit (body mass 1 while flying, so also the change of speed).</summary>
    public const float Impulse = 25f;

    /// <summary>Upward part of a hit's direction before it is normalised: the throw leaves the floor a little.</summary>
    public const float Lift = 0.1f;

    /// <summary>Mass of a fighter's body while it is thrown, whatever its kills made it on its feet.</summary>
    public const float ThrownMass = 1f;

    /// <summary>Scaled seconds from the last hit to the recovery attempt.</summary>
    public const float RecoverDelay = 2f;

    /// <summary>A fighter higher than this cannot stand up.</summary>
    public const float RecoverMaxHeight = 6f;

    /// <summary>
    /// Linear drag of a body: with <see cref="BodyFriction"/> and <see cref="Gravity"/>, a hit of 25 units per
    /// second carries a standing fighter about 4.8 units, so one near the edge rings out and one in the middle of
    /// a layout (where the spawn points are) stays on.
    /// </summary>
    public const float BodyDrag = 4.6f;

    /// <summary>Friction of a body's box.</summary>
    public const float BodyFriction = 0.4f;

    /// <summary>
    /// Gravity of the arena. Strong, so that a fighter thrown off the island drops into the water at once instead
    /// of drifting above it (the body's drag would hold an ordinary fall to a slow glide).
    /// </summary>
    public static readonly Vector3 Gravity = new(0f, -25f, 0f);

    /// <summary>
    /// Seconds between two growths of the knock-back in sudden death (a party round past its first minute, a
    /// single match down to the player and one computer fighter who keep meeting in the middle of the island).
    /// </summary>
    public const float SuddenDeathStep = 10f;

    /// <summary>Factor each growth of sudden death puts on the knock-back.</summary>
    public const float SuddenDeathGrowth = 1.5f;

    /// <summary>
    /// Growths of the knock-back at most (about 7.6): a harder hit could throw a fighter past the water's edge,
    /// where it would never fall in and the fight never end.
    /// </summary>
    public const int MaxSuddenDeathSteps = 5;

    /// <summary>The impulse of one hit under a knock-back <paramref name="factor"/> (1 outside sudden death).</summary>
    public static float HitImpulse(float factor) => Impulse * factor;

    /// <summary>The knock-back factor <paramref name="seconds"/> into sudden death: one growth at once, then one every step (1 before it begins).</summary>
    public static float SuddenDeathFactor(float seconds)
    {
        if (!(seconds >= 0f)) return 1f;
        int steps = 1 + (int)(seconds / SuddenDeathStep);
        if (steps > MaxSuddenDeathSteps) steps = MaxSuddenDeathSteps;
        return MathF.Pow(SuddenDeathGrowth, steps);
    }
}
