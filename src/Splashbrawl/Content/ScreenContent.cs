using Splashbrawl.Control;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Content;

/// <summary>
/// The single player's screens, each from a builder of its own (<see cref="TitleContent"/>, <see cref="HudContent"/>,
/// <see cref="ResultContent"/>, <see cref="MoneyContent"/>) in the look of <see cref="UiStyle"/>, and the frame-time
/// overlay; what they made is gathered in one <see cref="Result"/>.
/// </summary>
public static class ScreenContent
{
    /// <summary>What the screen builder made (tests and tools look things up through it).</summary>
    public sealed class Result
    {
        /// <summary>The title screen.</summary>
        public TitleUiCtrl Title = null!;
        /// <summary>The start button.</summary>
        public Button StartButton = null!;
        /// <summary>The result screen's replay card.</summary>
        public ReplayCardCtrl ReplayCard = null!;
        /// <summary>The grow bonus button.</summary>
        public Button GrowButton = null!;
        /// <summary>The skin collection tab.</summary>
        public Button_Choise SkinTab = null!;
        /// <summary>The weapon collection tab.</summary>
        public Button_Choise WeaponTab = null!;
        /// <summary>The match display.</summary>
        public GameUiCtrl Hud = null!;
        /// <summary>The stick.</summary>
        public JoyStickCtrl JoyStick = null!;
        /// <summary>The result screen.</summary>
        public GameEndUiCtrl End = null!;
        /// <summary>The money counter.</summary>
        public MoneyCtrl Money = null!;
        /// <summary>The title's hint that speaks the device in use.</summary>
        public DeviceHintCtrl TitleHint = null!;
        /// <summary>The ready-phase hint that speaks the device in use.</summary>
        public DeviceHintCtrl ReadyHint = null!;
        /// <summary>The frame-time overlay.</summary>
        public Frame Frame = null!;
        /// <summary>The title's logo.</summary>
        public SceneObject Logo = null!;
    }

    /// <summary>The result of the last build.</summary>
    public static Result? Last { get; private set; }

    /// <summary>Builds the four canvases and the overlay.</summary>
    public static Result Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var result = new Result();
        HudContent.BuildHud(scene, parts.Templates, result);
        TitleContent.BuildTitle(scene, result);
        ResultContent.BuildResult(scene, parts.Templates, result);
        MoneyContent.BuildMoney(scene, result);
        BuildOverlay(scene, result);
        Last = result;
        return result;
    }

    // ---- overlay ------------------------------------------------------------------------------------------

    private static void BuildOverlay(Scene scene, Result result)
    {
        var overlay = scene.Create("Diagnostics");
        overlay.AddComponent<LogManager>();
        result.Frame = overlay.CreateChild("Frame").AddComponent<Frame>();
    }
}
