using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Screens;

/// <summary>The title screen.</summary>
public class TitleUiCtrl : Behaviour
{
}
