namespace Splashbrawl.Services;

/// <summary>The game's sound cues.</summary>
public enum SoundType
{
    Attack = 0,
    Hit = 1,
    Water = 2,
    Victory = 3,
    Btt = 4,
    Start = 5,
    Reward = 6,
}
