using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Control;
using Splashbrawl.Fighters;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Tests.Screens;

/// <summary>The real scene driven like a player: taps where the layout drew a control, a match begun from the title.</summary>
public sealed class MatchRun : IDisposable
{
    public MatchRun(Action<Prefs>? prefs = null, int seed = 1, Prefs? store = null)
    {
        H = new GameHarness(prefs, seed, frames: 2, store);
        H.SettleStartUp();
    }

    public GameHarness H { get; }
    public ScreenContent.Result Screens => ScreenContent.Last!;
    public CameraContent.Result Cameras => CameraContent.Last!;
    public PlayerCtrl Me => H.Manager.GetMyPlayer()!;

    /// <summary>A real tap on the control's drawn centre.</summary>
    public void Tap(Component control)
    {
        var rect = control.Owner.GetComponent<UiRect>()!;
        var at = H.Scene.GetSystem<UiSystem>().CanvasToScreen(rect.DrawnCenter);
        H.Host.Tap(at.X, at.Y);
    }

    /// <summary>Taps start and steps until play has begun (the camera flight is over).</summary>
    public void StartMatch()
    {
        Tap(Screens.StartButton);
        Assert.True(H.Host.StepUntil(() => Screens.JoyStick.Enabled && Screens.Hud.Owner.ActiveInHierarchy, 200), "play did not begin");
    }

    /// <summary>Ends the match now as a win or a loss (as the water exit or the last knock-out would).</summary>
    public void EndMatch(bool won)
    {
        if (!won)
        {
            Me.SetDie(true);
            Me.Owner.SetActive(false);
            Screens.End.SetResult(false);
        }
        H.Manager.GameEnd();
    }

    public static bool Shown(Component? c) => c != null && c.Owner.ActiveInHierarchy;

    public void Dispose() => H.Dispose();
}
