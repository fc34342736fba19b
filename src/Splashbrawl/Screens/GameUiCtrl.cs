using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Screens;

/// <summary>The in-match display.</summary>
public class GameUiCtrl : Behaviour
{
    /// <summary>The player's weapon landed a hit on a fighter moving at <paramref name="power"/> units per second.</summary>
    public virtual void HitEvent(float power) { }
}
