using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Fighters;

/// <summary>A fighter on the stage (the player's or, as a subclass, a computer's).</summary>
public class PlayerCtrl : Behaviour
{
}
