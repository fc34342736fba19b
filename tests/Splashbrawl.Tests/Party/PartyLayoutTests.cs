using Splashbrawl.Party;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;
using Splashbrawl.Tests.Screens;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Party;

/// <summary>
/// The party's screens at every window shape: the join screen with four slots (also hosting online, and its
/// "Join online" panel listing a party and connecting), a round's display and the
/// scoreboard keep their buttons and cards apart and inside the window, and at the handheld sizes every text
/// above the floor.
/// </summary>
public class PartyLayoutTests(ITestOutputHelper output)
{
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Theory]
    [InlineData(540, 960, 100)]
    [InlineData(720, 960, 100)]
    [InlineData(1000, 1000, 100)]
    [InlineData(1280, 960, 100)]
    [InlineData(1280, 800, 100)]
    [InlineData(1280, 720, 100)]
    [InlineData(2520, 1080, 100)]
    [InlineData(1280, 720, 150)]
    public void The_join_screen_a_round_and_the_scoreboard_fit_the_window(int width, int height, int textSize)
    {
        var problems = new List<string>();
        int buttons = 0, texts = 0;
        bool handheld = width == 1280 && height <= 800;
        Action<Splashbrawl.Platform.Storage.MemoryPrefs> prefs = p => p.SetInt(GameOptions.TextSize.Key, textSize);
        int port = FreePort();
        Action<Splashbrawl.Platform.Storage.MemoryPrefs> online = p => { prefs(p); Splashbrawl.Online.OnlineSettings.SetPort(p, port); };
        using (var run = new PartyRun(prefs: online))
        {
            run.Builder.Party.LoopbackOnly = true;
            run.Host.ScreenWidth = width;
            run.Host.ScreenHeight = height;
            run.AtTitle();
            run.Party.Join!.Open();
            run.Host.Step();
            foreach (var id in new[] { "keys1", "keys2", "pad0", "pad1" }) { run.Device(id).PressConfirm(); run.Host.Step(); }
            run.Host.Step(3);
            var cards = run.Party.Join.Cards.Where(c => c != null).Select(c => c!).ToList();
            ShapeLayoutTests.Check(run.Host, "join", problems, ref buttons, cards);
            if (handheld) TextSizeTests.Check(run.Host, "join", problems, ref texts);

            // Hosting: the code's and address's box among the cards and buttons.
            var hosting = run.Party.Join.HostOnline!;
            Assert.True(hosting.StartHosting());
            run.Host.Step(2);
            var info = hosting.Info!.GetComponent<UiRect>()!;
            ShapeLayoutTests.Check(run.Host, "join hosting", problems, ref buttons, cards.Append(info));
            if (handheld) TextSizeTests.Check(run.Host, "join hosting", problems, ref texts);
            hosting.Stop();
            run.Host.Step();

            // The join panel with a party in its list, then connecting somewhere nobody answers.
            using var other = new Splashbrawl.Online.OnlineHost(new PartyLink()) { Name = "Party at a long machine name" };
            Assert.True(other.Open(System.Net.IPAddress.Loopback, port));
            var panel = run.Party.Join.JoinOnline!;
            run.Party.Join.OpenJoinOnline();
            for (int i = 0; i < 300 && panel.Shown.Count == 0; i++) { run.Host.Step(); other.Receive(); Thread.Sleep(1); }
            Assert.Single(panel.Shown);
            run.Device("keys1").PressConfirm();
            run.Host.Step(2);
            ShapeLayoutTests.Check(run.Host, "join online", problems, ref buttons);
            if (handheld) TextSizeTests.Check(run.Host, "join online", problems, ref texts);
            panel.Field!.Value = "127.0.0.1:" + FreePort();
            panel.JoinButton!.Click();
            run.Host.Step(2);
            ShapeLayoutTests.Check(run.Host, "join online connecting", problems, ref buttons);
            if (handheld) TextSizeTests.Check(run.Host, "join online connecting", problems, ref texts);
            panel.Close();
        }
        using (var run = new PartyRun(prefs: prefs))
        {
            run.Host.ScreenWidth = width;
            run.Host.ScreenHeight = height;
            run.InRound(false, "keys1", "keys2", "pad0", "pad1");
            run.StartPlay();
            run.Host.Step(5);
            if (handheld) TextSizeTests.Check(run.Host, "round", problems, ref texts);
            run.Drown(2); run.Drown(3); run.Drown(4);
            Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300));
            run.Host.StepSeconds(1f);
            ShapeLayoutTests.Check(run.Host, "scoreboard", problems, ref buttons);
            if (handheld) TextSizeTests.Check(run.Host, "scoreboard", problems, ref texts);
        }
        output.WriteLine($"{width}x{height} at {textSize} %: {buttons} buttons and cards, {texts} texts");
        foreach (var p in problems) output.WriteLine(p);
        Assert.Empty(problems);
    }
}
