/*
 * Measures where buttons, cards, text and fighters' heads land on the party's screens, and fails
 * when they collide or leave the window. Each test sets the window size on a PartyRun before the
 * first screen loads, joins players through their devices, steps the host and then measures. One
 * test projects head meshes into canvas units with Heads and compares them with boxes from
 * CanvasBox.Drawn. The other hands the host to the shared checks in ShapeLayoutTests and
 * TextSizeTests. Findings gather in a problems list that is asserted empty only at the end, so one
 * run reports them together.
 */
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
/// above the floor; while hosting, no standing fighter's head is under the online entries or the code's box.
/// </summary>
public class PartyLayoutTests(ITestOutputHelper output)
{
    /// <summary>
    /// Binding to port 0 makes the system pick an unused UDP port. The probe is disposed on return,
    /// which releases that port so the host under test can open it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    // Where the heads of the join screen's standing fighters are drawn, in canvas units (y up, as the boxes).
    private static List<(int Slot, CanvasBox Box)> Heads(PartyRun run)
    {
        var join = run.Party.Join!;
        var view = join.View!;
        var canvas = join.Owner.GetComponent<Canvas>()!;
        // Screen points come in pixels and CanvasBox in canvas units, so points are divided by
        // this scale: pixel 960 at scale 1.5 is canvas 640.
        float scale = canvas.ScaleFactor;
        var heads = new List<(int, CanvasBox)>();
        for (int i = 0; i < 4; i++)
        {
            var head = join.BodyOf(i)?.FindDescendant(Splashbrawl.Content.FighterAnimations.Head);
            // A slot without a body, or with a hidden head, adds nothing, so the list can hold
            // fewer than four entries and the caller must check its length.
            if (head == null || !head.ActiveInHierarchy) continue;
            // The limits start inside out, so the first corner replaces both. If no renderer
            // contributes, min.X stays above max.X and the slot is left out below.
            var min = new System.Numerics.Vector2(float.MaxValue);
            var max = new System.Numerics.Vector2(float.MinValue);
            foreach (var r in head.GetComponentsInChildren<Splashbrawl.Platform.Rendering.MeshRenderer>())
            {
                // A disabled or meshless renderer draws nothing, and its bounds would stretch the
                // box beyond what is seen.
                if (!r.Enabled || r.Mesh == null) continue;
                r.GetWorldBounds(out var lo, out var hi);
                // The three low bits of k pick the low or high end on X, Y and Z: k = 5 takes
                // hi.X, lo.Y, hi.Z. All eight corners are projected because the camera's angle
                // decides which ones end up outermost on the screen.
                for (int k = 0; k < 8; k++)
                {
                    var corner = new System.Numerics.Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z);
                    var p = view.WorldToScreenPoint(corner);
                    var c = new System.Numerics.Vector2(p.X / scale, p.Y / scale);
                    min = System.Numerics.Vector2.Min(min, c);
                    max = System.Numerics.Vector2.Max(max, c);
                }
            }
            if (min.X <= max.X) heads.Add((i + 1, new CanvasBox(min, max)));
        }
        return heads;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void While_hosting_the_entries_and_the_box_leave_the_fighters_heads_clear(int width, int height)
    {
        int port = FreePort();
        // The port goes into the preferences as the run is built, so that StartHosting finds it
        // there.
        using var run = new PartyRun(prefs: p => Splashbrawl.Online.OnlineSettings.SetPort(p, port));
        run.Builder.Party.LoopbackOnly = true;
        run.Host.ScreenWidth = width;
        run.Host.ScreenHeight = height;
        run.AtTitle();
        var join = run.Party.Join!;
        join.Open();
        run.Host.Step();
        // Each press gets its own step, so the devices join one after another and fill the four
        // slots.
        foreach (var id in new[] { "keys1", "keys2", "pad0", "pad1" }) { run.Device(id).PressConfirm(); run.Host.Step(); }
        Assert.True(join.HostOnline!.StartHosting());
        run.Host.Step(3);
        // Lays the canvas out once more, so the boxes read next match the current state of the
        // screen.
        run.Host.Scene.GetSystem<UiSystem>().Layout();
        var covers = new List<(string, CanvasBox)>
        {
            ("Host online", CanvasBox.Drawn(join.HostOnlineButton!.Owner.GetComponent<UiRect>()!)),
            ("Join online", CanvasBox.Drawn(join.JoinOnlineButton!.Owner.GetComponent<UiRect>()!)),
            ("the code and address", CanvasBox.Drawn(join.HostOnline.Info!.GetComponent<UiRect>()!)),
        };
        var heads = Heads(run);
        // With a head missing, the overlap loop would have less to compare and could pass without
        // proving anything.
        Assert.Equal(4, heads.Count);
        var problems = new List<string>();
        foreach (var (slot, head) in heads)
            foreach (var (name, box) in covers)
                if (head.Overlaps(box)) problems.Add($"P{slot}'s head {head} under {name} {box}");
        output.WriteLine($"{width}x{height}: heads {string.Join(" ", heads.Select(h => h.Box))}; {string.Join(" ", covers.Select(c => c.Item1 + " " + c.Item2))}");
        foreach (var p in problems) output.WriteLine(p);
        Assert.Empty(problems);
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
        // Passed by reference through the checks, these add up over the screens and serve only the
        // summary line at the end.
        int buttons = 0, texts = 0;
        // True for the 1280x800 row and both 1280x720 rows; 1280x960 is too tall. Only these rows
        // have their text sizes checked.
        bool handheld = width == 1280 && height <= 800;
        Action<Splashbrawl.Platform.Storage.MemoryPrefs> prefs = p => p.SetInt(GameOptions.TextSize.Key, textSize);
        int port = FreePort();
        // Sets the text size and the port together. The second run below never hosts, so it takes
        // the text size alone.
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
            // The other host opens the same port below, so this one has to let go of it first.
            hosting.Stop();
            run.Host.Step();

            // The join panel with a party in its list, then connecting somewhere nobody answers.
            using var other = new Splashbrawl.Online.OnlineHost(new PartyLink()) { Name = "Party at a long machine name" };
            Assert.True(other.Open(System.Net.IPAddress.Loopback, port));
            var panel = run.Party.Join.JoinOnline!;
            run.Party.Join.OpenJoinOnline();
            // The party is found over real sockets, so real time must pass as well as game steps.
            // The other host is outside the run and has to be pumped by hand. The loop gives up
            // after 300 tries, and the next assertion then fails.
            for (int i = 0; i < 300 && panel.Shown.Count == 0; i++) { run.Host.Step(); other.Receive(); Thread.Sleep(1); }
            Assert.Single(panel.Shown);
            run.Device("keys1").PressConfirm();
            run.Host.Step(2);
            ShapeLayoutTests.Check(run.Host, "join online", problems, ref buttons);
            if (handheld) TextSizeTests.Check(run.Host, "join online", problems, ref texts);
            // A port just released has no host behind it, so the panel is still connecting when it
            // is measured.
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
            // Only P1 is left standing, which ends the round and brings up the scoreboard.
            run.Drown(2); run.Drown(3); run.Drown(4);
            Assert.True(run.Host.StepUntil(() => run.Party.Scoreboard!.IsShown, 300));
            run.Host.StepSeconds(1f);
            ShapeLayoutTests.Check(run.Host, "scoreboard", problems, ref buttons);
            if (handheld) TextSizeTests.Check(run.Host, "scoreboard", problems, ref texts);
        }
        // Written before the assertion, so the figures and problems are in the output of a failing
        // run too.
        output.WriteLine($"{width}x{height} at {textSize} %: {buttons} buttons and cards, {texts} texts");
        foreach (var p in problems) output.WriteLine(p);
        Assert.Empty(problems);
    }
}
