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

    /// <summary>
    /// Plays a match of seed <paramref name="seed"/> for up to 40 s under a fixed drag plan for the player's fighter,
    /// counted in frames of play: <paramref name="interrupt"/> runs before each of them and may step frames of its own
    /// (a pause, a visit to a menu), <paramref name="atEnd"/> once play is over. Returns the outcome and where every
    /// fighter stands, so two runs can be compared.
    /// </summary>
    public static string PlayDragPlan(int seed, Action<MatchRun, int> interrupt, Action<MatchRun>? atEnd = null)
    {
        using var m = new MatchRun(seed: seed);
        m.StartMatch();
        int played = 0;
        var host = m.H.Host;
        while (played < 60 * 40 && !m.H.Manager.mEnd)
        {
            interrupt(m, played);
            int phase = played % 90;
            if (phase == 0) host.PointerDown(540, 900);
            else if (phase < 60) host.PointerMove(540 + 200 * MathF.Sin(played * 0.05f), 900 + 200 * MathF.Cos(played * 0.03f));
            else if (phase == 60) host.PointerUp();
            host.Step();
            played++;
        }
        atEnd?.Invoke(m);
        var sb = new System.Text.StringBuilder();
        sb.Append(played).Append(' ').Append(m.H.Manager.mEnd).Append(' ').Append(m.H.Manager.GetKillCount());
        foreach (var f in m.H.Manager.GetPlayerList())
            sb.Append($" {f.Owner.Name}@{f.Node.Position.X:0.0000},{f.Node.Position.Z:0.0000}");
        return sb.ToString();
    }

    public void Dispose() => H.Dispose();
}
