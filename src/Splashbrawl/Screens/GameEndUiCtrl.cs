using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Screens;

/// <summary>The result screen.</summary>
public class GameEndUiCtrl : Behaviour
{
}
