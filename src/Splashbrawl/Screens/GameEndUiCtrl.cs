using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Screens;

/// <summary>The result screen.</summary>
public class GameEndUiCtrl : Behaviour
{
    // True while the match counts as won (a fall of the player's fighter makes it a loss).
    internal bool mResult = true;

    /// <summary>Sets whether the match that is ending was won.</summary>
    public void SetResult(bool isWin) => mResult = isWin;
}
