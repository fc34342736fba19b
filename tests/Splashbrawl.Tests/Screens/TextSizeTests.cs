/*
 * Walks the game through its screens at two handheld resolutions and measures the letters drawn on
 * each. One run covers the title, collection, options and pause screens; two more play a match to
 * a win and a loss. After each stop Check adds to a shared problem list and a running count, and
 * the assertions wait until the end, so one failure reports the problems from the whole walk.
 */
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Input;
using Splashbrawl.Platform.Ui;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Screens;

/// <summary>
/// Handheld PCs' screens: every text shown on every screen has letters at least 9 pixels tall, and sentences
/// (texts with a space) at least 12, worked out from the canvas scale, the scale of the text's parents and the
/// font size the layout settled on. A letter is the font's cap height: 0.7 of the font size in the game's face.
/// </summary>
public class TextSizeTests(ITestOutputHelper output)
{
    private const float CapHeight = 0.7f;
    private const float MinLetters = 9f, MinSentence = 12f;

    /// <summary>
    /// Lays the interface out again, then measures the texts in the draw list. The label in screen
    /// only names the stop in the report.
    /// </summary>
    private static void Check(MatchRun m, string screen, List<string> problems, ref int seen)
    {
        var ui = m.H.Scene.GetSystem<UiSystem>();
        ui.Layout();
        foreach (var r in ui.DrawList)
        {
            if (!r.Owner.ActiveInHierarchy) continue;
            var texts = new List<Text>();
            r.Owner.GetComponents(texts);
            foreach (var t in texts)
            {
                // Blank, disabled or nearly transparent texts are passed over, and do not count as
                // seen either.
                if ( !t.IsActiveAndEnabled || t.Value.Trim().Length == 0 || t.Color.A <= 0.05f) continue;
                float height = r.Rect.Height;
                // Drawn height over laid-out height gives the combined scale of the node and its
                // parents; a rect with no height counts as unscaled to avoid dividing by zero.
                float nodeScale = height > 0 ? r.DrawnSize.Y / height : 1f;
                if (nodeScale <= 0.01f) continue; // not on screen (popping in from nothing)
                // For example, font size 24 at canvas scale 0.5 and node scale 1 gives 24 * 0.7 *
                // 0.5 = 8.4 pixels, too small even for a single word.
                float px = t.ResolvedFontSize * CapHeight * ui.ScaleFactor * nodeScale;
                bool sentence = t.Value.Trim().Contains(' ');
                float need = sentence ? MinSentence : MinLetters;
                seen++;
                if (px < need - 0.01f) problems.Add($"{screen}: '{t.Value.Replace('\n', ' ')}' ({r.Owner.Name}) letters {px:0.0} px < {need}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    public void Every_text_on_every_screen_is_big_enough_on_a_handheld(int width, int height)
    {
        var problems = new List<string>();
        int seen = 0;

        using (var m = new MatchRun())
        {
            m.H.Host.ScreenWidth = width;
            m.H.Host.ScreenHeight = height;
            m.H.SettleStartUp();
            m.H.Step(2);
            Check(m, "title", problems, ref seen);
            m.H.Host.PadConnect(0);
            m.H.Host.PadTap(0, GamepadButton.DPadUp);
            m.H.Step(3);
            Check(m, "title (pad hint)", problems, ref seen);
            var c = CollectionContent.Last!;
            c.Tabs.SkinTap();
            m.H.Step(3);
            Check(m, "skins", problems, ref seen);
            c.Tabs.WeaponTap();
            m.H.Step(3);
            Check(m, "weapons", problems, ref seen);
            c.Tabs.Close();
            OptionsContent.Last!.Screen.Open();
            m.H.StepSeconds(1f);
            Check(m, "options", problems, ref seen);
            OptionsContent.Last!.Screen.Owner.SetActive(false);
            m.H.Host.Pause.Pause(PauseCause.Player);
            m.H.Step(2);
            Check(m, "pause", problems, ref seen);
            PauseContent.Last!.Btt_Quit!.Click();
            m.H.Step(2);
            Check(m, "quit question", problems, ref seen);
            // Pauses again for another cause, this time with a message, so that the reason's text
            // is measured too.
            m.H.Host.Pause.Pause(PauseCause.Device, "Reconnect P2's pad");
            m.H.Step(2);
            Check(m, "pause with a reason", problems, ref seen);
            m.H.Host.Pause.Resume();
            m.H.Step(2);
        }

        // The end screen differs by result, so each outcome gets a fresh run, disposed before the
        // next begins.
        foreach (bool won in new[] { true, false })
        {
            using var m = new MatchRun();
            m.H.Host.ScreenWidth = width;
            m.H.Host.ScreenHeight = height;
            m.Tap(m.Screens.StartButton);
            m.H.StepSeconds(0.5f);
            Check(m, "ready", problems, ref seen);
            Assert.True(m.H.Host.StepUntil(() => m.Screens.JoyStick.Enabled, 300));
            m.H.StepSeconds(1.2f);
            Check(m, "match", problems, ref seen);
            m.EndMatch(won);
            // Check skips texts still scaled near zero, so too short a wait here would leave the
            // end screen's texts unmeasured without failing.
            m.H.StepSeconds(1.5f);
            Check(m, won ? "victory" : "lose", problems, ref seen);
        }

        output.WriteLine($"{width}x{height}: {seen} texts checked");
        foreach (var p in problems) output.WriteLine(p);
        // Guards against an empty pass: if the screens stopped opening, there would be no problems
        // to find. A text seen at several stops counts each time.
        Assert.True(seen > 40, $"only {seen} texts were seen");
        Assert.Empty(problems);
    }
}
