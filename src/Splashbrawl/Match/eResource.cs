namespace Splashbrawl.Match;

/// <summary>Pooled effect kinds; the value is the position of the effect's template in the manager's list.</summary>
public enum eResource
{
    Hit = 0,
    Water = 1,
    HappyBlue = 2,
    HappyGreenYellow = 3,
    HappyOrangeGreen = 4,
    HappyPurple = 5,
    HappyRainbow = 6,
    HappyRed = 7,
}
