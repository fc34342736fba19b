using Splashbrawl.Platform.Storage;
using Splashbrawl.Services;

namespace Splashbrawl.Fighters;

/// <summary>
/// How the computer fighters play at one difficulty setting, every number in one place. Normal is the game as
/// it was made: computers that wander between spawn points and swing at whoever is in the way, hunting nobody.
/// Easy computers walk and turn more slowly, walk longer before they swing and stand a moment after each swing,
/// and a hit throws the player's fighter a quarter less far. Hard computers walk and turn faster, swing sooner,
/// and now and then one goes for the nearest fighter instead of a spawn point.
/// </summary>
public sealed class Difficulty
{
    /// <summary>Easy.</summary>
    public static readonly Difficulty Easy = new(GameOptions.DifficultyEasy, "Easy",
        moveSpeed: 0.75f, turnSpeed: 240f, walkMin: 2, walkMax: 8, restAfterSwing: 1f, huntChance: 0f, playerKnockBack: 0.75f);

    /// <summary>Normal: the computer fighters as the game was made.</summary>
    public static readonly Difficulty Normal = new(GameOptions.DifficultyNormal, "Normal",
        moveSpeed: 1f, turnSpeed: 360f, walkMin: 1, walkMax: 7, restAfterSwing: 0f, huntChance: 0f, playerKnockBack: 1f);

    /// <summary>Hard.</summary>
    public static readonly Difficulty Hard = new(GameOptions.DifficultyHard, "Hard",
        moveSpeed: 1.25f, turnSpeed: 480f, walkMin: 1, walkMax: 4, restAfterSwing: 0f, huntChance: 0.35f, playerKnockBack: 1f);

    private static readonly Difficulty[] s_levels = { Easy, Normal, Hard };

    private Difficulty(int level, string name, float moveSpeed, float turnSpeed, int walkMin, int walkMax,
        float restAfterSwing, float huntChance, float playerKnockBack)
    {
        Level = level;
        Name = name;
        MoveSpeed = moveSpeed;
        TurnSpeed = turnSpeed;
        WalkMin = walkMin;
        WalkMax = walkMax;
        RestAfterSwing = restAfterSwing;
        HuntChance = huntChance;
        PlayerKnockBack = playerKnockBack;
    }

    /// <summary>The setting's value (0 Easy, 1 Normal, 2 Hard).</summary>
    public int Level { get; }

    /// <summary>The level's name as the options screen writes it.</summary>
    public string Name { get; }

    /// <summary>Factor on a computer's walking speed (its navigation agent's).</summary>
    public float MoveSpeed { get; }

    /// <summary>How fast a computer turns while walking, in degrees per second.</summary>
    public float TurnSpeed { get; }

    /// <summary>Shortest time limit of a walk in whole seconds; when it runs out the computer swings where it stands.</summary>
    public int WalkMin { get; }

    /// <summary>Longest time limit of a walk in whole seconds.</summary>
    public int WalkMax { get; }

    /// <summary>Seconds a computer stands after a swing before it walks again.</summary>
    public float RestAfterSwing { get; }

    /// <summary>Chance that a walk goes for the nearest fighter instead of a spawn point.</summary>
    public float HuntChance { get; }

    /// <summary>Factor on how far a hit throws the player's fighter (single play only).</summary>
    public float PlayerKnockBack { get; }

    /// <summary>The level of a setting value; anything else is Normal.</summary>
    public static Difficulty Of(int level) => level >= 0 && level < s_levels.Length ? s_levels[level] : Normal;

    /// <summary>The level the player chose (read each time, so a change applies at once).</summary>
    public static Difficulty Of(Prefs prefs) => Of(GameOptions.DifficultyLevel(prefs));

    /// <inheritdoc />
    public override string ToString() => Name;
}
