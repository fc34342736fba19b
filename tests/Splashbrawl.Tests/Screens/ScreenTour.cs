using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Screens;

/// <summary>
/// Every screen and state a single player meets, in a window of the given size and text size: the title (also
/// with a pad's hint), the collections, options with its keys and assists pages, the pause with its questions,
/// the ready phase, the match (with the guide and a rating), its pause, Victory (also mid-payout) and Lose, and the
/// title's notice card (why an online party ended).
/// At each stop <c>visit(host, name, buttons)</c> runs; <c>buttons</c> is false where the screen has none.
/// </summary>
public static class ScreenTour
{
    public static void Run(int width, int height, int textSize, Action<HeadlessHost, string, bool> visit)
    {
        Action<Splashbrawl.Platform.Storage.Prefs> prefs = p => p.SetInt(GameOptions.TextSize.Key, textSize);
        using (var m = new MatchRun(prefs))
        {
            Size(m, width, height);
            m.H.SettleStartUp();
            m.H.Step(2);
            visit(m.H.Host, "title", true);
            var c = CollectionContent.Last!;
            c.Tabs.SkinTap();
            m.H.Step(3);
            visit(m.H.Host, "skins", true);
            c.Tabs.WeaponTap();
            m.H.Step(3);
            visit(m.H.Host, "weapons", true);
            c.Tabs.Close();
            var options = OptionsContent.Last!.Screen;
            options.Open();
            m.H.StepSeconds(1f);
            visit(m.H.Host, "options", true);
            options.Btt_Keys!.Click();
            m.H.Step(3);
            visit(m.H.Host, "keys", true);
            options.Btt_KeysBack!.Click();
            m.H.Step(2);
            options.Btt_Assists!.Click();
            m.H.Step(3);
            visit(m.H.Host, "assists", true);
            options.Btt_AssistsBack!.Click();
            m.H.Step(2);
            options.Owner.SetActive(false);
            m.H.Host.Pause.Pause(PauseCause.Player);
            m.H.Step(2);
            visit(m.H.Host, "pause", true);
            PauseContent.Last!.Btt_Quit!.Click();
            m.H.Step(2);
            visit(m.H.Host, "quit question", true);
            m.H.Host.Pause.Pause(PauseCause.Device, "Reconnect P2's pad");
            m.H.Step(2);
            visit(m.H.Host, "pause with a reason", true);
            m.H.Host.Pause.Resume();
            m.H.Step(2);
            // Last on the title: a pad's first press turns the hints to its glyphs.
            m.H.Host.PadConnect(0);
            m.H.Host.PadTap(0, GamepadButton.DPadUp);
            m.H.Step(3);
            visit(m.H.Host, "title (pad hint)", true);
            // Back from an online party that ended: the title says why in a card.
            m.H.Builder.Party.Notice = "Lost the connection to the host";
            m.H.Host.RequestReload();
            m.H.Step();
            m.H.SettleStartUp();
            m.H.Step(2);
            Assert.True(NoticeContent.Last!.IsShown);
            visit(m.H.Host, "title with a notice", true);
        }
        foreach (bool won in new[] { true, false })
        {
            using var m = new MatchRun(prefs);
            Size(m, width, height);
            m.Tap(m.Screens.StartButton);
            m.H.StepSeconds(0.5f);
            visit(m.H.Host, "ready", false);
            Assert.True(m.H.Host.StepUntil(() => m.Screens.JoyStick.Enabled, 300));
            if (won)
            {
                // In a match the pause has "Quit to title" too, and asks before leaving.
                m.H.Host.Pause.Pause(PauseCause.Player);
                m.H.Step(2);
                visit(m.H.Host, "match pause", true);
                PauseContent.Last!.Btt_Leave!.Click();
                m.H.Step(2);
                visit(m.H.Host, "leave question", true);
                m.H.Host.Pause.Resume();
                m.H.Step(2);
                // The opening guide with a rating over it, then the match display alone.
                m.Screens.Hud.HitEvent(2f);
                m.H.Step(12);
                visit(m.H.Host, "match (guide and rating)", false);
            }
            m.H.StepSeconds(1.2f);
            visit(m.H.Host, "match", false);
            m.EndMatch(won);
            m.H.StepSeconds(1.5f);
            visit(m.H.Host, won ? "victory" : "lose", true);
            if (won)
            {
                // Mid-payout: the money counting up where the buttons were, the coins on their way.
                m.Tap(m.Screens.End.Btt_Collect!);
                m.H.StepSeconds(0.4f);
                visit(m.H.Host, "victory mid-payout", false);
            }
        }
    }

    private static void Size(MatchRun m, int width, int height)
    {
        m.H.Host.ScreenWidth = width;
        m.H.Host.ScreenHeight = height;
    }
}
