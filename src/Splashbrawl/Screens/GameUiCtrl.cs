using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Screens;

/// <summary>The in-match display.</summary>
public class GameUiCtrl : Behaviour
{
}
