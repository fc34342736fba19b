using Splashbrawl.Party;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;
using Splashbrawl.Tests.Screens;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Party;

/// <summary>
/// The party's screens at every window shape: the join screen with four slots, a round's display and the
/// scoreboard keep their buttons and cards apart and inside the window, and at the handheld sizes every text
/// above the floor.
/// </summary>
public class PartyLayoutTests(ITestOutputHelper output)
{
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
        using (var run = new PartyRun(prefs: prefs))
        {
            run.Host.ScreenWidth = width;
            run.Host.ScreenHeight = height;
            run.AtTitle();
            run.Party.Join!.Open();
            run.Host.Step();
            foreach (var id in new[] { "keys1", "keys2", "pad0", "pad1" }) { run.Device(id).PressConfirm(); run.Host.Step(); }
            run.Host.Step(3);
            var cards = run.Party.Join.Cards.Where(c => c != null).Select(c => c!);
            ShapeLayoutTests.Check(run.Host, "join", problems, ref buttons, cards);
            if (handheld) TextSizeTests.Check(run.Host, "join", problems, ref texts);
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
