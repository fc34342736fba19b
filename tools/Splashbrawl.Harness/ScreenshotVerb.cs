using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Desktop;
using Splashbrawl.Samples.Demo;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>screenshot --out DIR --frames N --at F1,F2,... [--tap X,Y@F ...] [--drag X1,Y1,X2,Y2@F1-F2 ...]
/// [--back F ...] [--pad-stick X,Y@F1-F2 ...] [--pad-button NAME@F1-F2 ...] [--pad-unplug F] [--pad-plug F] [--demo]
/// [--size WxH] [--seed S] [--msaa] [--no-replay] [--party N [--ready F] [--online-view]]</c>: runs the real window (needs a display; Xvfb works) at a
/// fixed frame time of 1/60 s with scripted input in reference-layout coordinates (1080 × 1920, origin top-left)
/// and, with any --pad option, a virtual gamepad inside SDL (stick x right, y up; buttons by name: south, start, …),
/// writes DIR/frame-F.png after each listed frame and prints what it measured, last line
/// <c>screenshot: K files</c>.
/// </summary>
public static class ScreenshotVerb
{
    /// <summary>The most frames a run takes (about half an hour at 60 frames a second).</summary>
    public const int MaxFrames = 100_000;

    /// <summary>The options the verb takes (<c>--script FILE</c> is expanded into these before they are read).</summary>
    public static readonly string[] Options =
    {
        "--out DIR", "--frames N", "--at F1,F2", "--tap X,Y@F", "--drag X1,Y1,X2,Y2@F1-F2", "--back F",
        "--pad-stick X,Y@F1-F2", "--pad-button NAME@F1-F2", "--pad-unplug F", "--pad-plug F",
        "--demo", "--msaa", "--seed S", "--size WxH", "--party N", "--ready F", "--no-replay", "--online-view",
    };

    public static int Run(string[] args, TextWriter output)
    {
        args = ExpandScripts(args);
        var options = new WindowOptions { FixedFrameTime = 1f / 60f, Uncapped = true, Seed = 1, Multisample = false, PauseWhenAway = false };
        var script = new PointerScript();
        var a = new VerbArgs("screenshot", args, Options);
        int frames = a.Int("--frames", 0, min: 1, max: MaxFrames);
        foreach (var list in a.Values("--at"))
        {
            var at = list.Split(',');
            foreach (var f in at)
            {
                if (!PointerScript.TryFrame(f, out int n) || n > MaxFrames || frames > 0 && n > frames)
                    return Fail($"bad frame '{f}' in --at (1 to {(frames > 0 ? frames : MaxFrames)})");
                options.ScreenshotFrames.Add(n);
            }
        }
        foreach (var t in a.Values("--tap")) if (!script.TryAddTap(t)) return Fail("--tap needs X,Y@F");
        foreach (var d in a.Values("--drag")) if (!script.TryAddDrag(d)) return Fail("--drag needs X1,Y1,X2,Y2@F1-F2");
        foreach (var b in a.Values("--back")) { if (!PointerScript.TryFrame(b, out int f)) return Fail("--back needs a frame from 1"); script.AddBack(f); }
        var pad = new PadScript();
        foreach (var v in a.Values("--pad-stick")) if (!pad.TryAddStick(v)) return Fail("--pad-stick needs X,Y@F1-F2");
        foreach (var v in a.Values("--pad-button")) if (!pad.TryAddButton(v)) return Fail("--pad-button needs NAME@F1-F2 (south, east, start, dpadup, ...)");
        foreach (var v in a.Values("--pad-unplug")) { if (!PointerScript.TryFrame(v, out int f)) return Fail("--pad-unplug needs a frame from 1"); pad.AddPlug(f, false); }
        foreach (var v in a.Values("--pad-plug")) { if (!PointerScript.TryFrame(v, out int f)) return Fail("--pad-plug needs a frame from 1"); pad.AddPlug(f, true); }
        if (!pad.IsEmpty) options.Pad = pad;
        bool demo = a.Flag("--demo");
        options.RecordReplay = !a.Flag("--no-replay");
        options.Multisample = a.Flag("--msaa");
        options.Seed = a.Int("--seed", options.Seed);
        if (a.Value("--size") is { } size)
        {
            if (!WindowOptions.TryParseSize(size, out int w, out int h)) return Fail("--size needs WxH");
            options.Width = w;
            options.Height = h;
        }
        if (a.Value("--out") == null) return Fail("--out DIR is required");
        string outDir = a.OutputFolder("--out")!;
        if (frames == 0) frames = options.ScreenshotFrames.Count > 0 ? options.ScreenshotFrames.Max() : 60;
        options.MaxFrames = frames;
        options.ScreenshotDir = outDir;
        options.Script = script;
        options.FrameGroup = GroupOfFrame;
        bool onlineView = a.Flag("--online-view");
        if (onlineView && a.Value("--party") == null) return Fail("--online-view goes with --party N");
        if (a.Value("--party") != null)
        {
            int players = a.Int("--party", 4, min: 2);
            if (players > Splashbrawl.Party.PartyRules.MaxPlayers) return Fail("--party expects 2 to 4 players");
            if (onlineView) OnlineShow.Prepare(options, players, frames, output);
            else PartyShow(options, players, a.Int("--ready", 90, min: 1, max: MaxFrames));
        }
        if (demo && options.Builder == null)
        {
            var scene = new DemoScene();
            options.Builder = scene;
            options.Overlay = scene.DrawOverlay;
        }

        var memory = new MemoryStatement();
        var result = new GameWindow(options).Run();
        memory.Dispose();
        if (result.Frames == 0 && result.ExitCode != 0) return result.ExitCode; // no window (it said why): no figures to print
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"frames: {result.Frames}");
        output.WriteLine(string.Format(inv, "all_fps: {0:0.0}", result.Fps));
        PrintGroup(output, "", WindowFrameFigures.Of(result.Samples, demo ? null : MatchGroup));
        // The result screen as a whole, and the part of it with the replay card playing.
        var resultSamples = result.Samples.Select(s => s.Group == CardGroup ? s with { Group = ResultGroup } : s).ToList();
        var match = WindowFrameFigures.Of(result.Samples, demo ? null : MatchGroup);
        PrintGroup(output, "result_", WindowFrameFigures.Of(resultSamples, ResultGroup));
        var card = WindowFrameFigures.Of(result.Samples, CardGroup);
        PrintGroup(output, "card_", card);
        if (card.Frames > 0 && match.FrameMsMedian > 0)
            output.WriteLine(string.Format(inv, "card_over_match: {0:0.00}", card.FrameMsMedian / match.FrameMsMedian));
        output.WriteLine(string.Format(inv, "alloc_bytes_per_frame: {0:0}", result.AllocBytesPerFrame));
        output.WriteLine($"drawn_last_frame: {result.DrawnLastFrame}");
        output.WriteLine($"screen_cameras: {result.ScreenCameras}");
        output.WriteLine($"target_cameras: {result.TargetCameras}");
        output.WriteLine($"gl_renderer: {result.Renderer}");
        output.WriteLine($"software_gl: {(result.SoftwareGl ? "yes" : "no")}");
        output.WriteLine($"exceptions: {result.Exceptions}");
        memory.Print(output);
        foreach (var f in result.Screenshots) output.WriteLine($"wrote: {f}");
        output.WriteLine($"screenshot: {result.Screenshots.Count} files");
        if (result.ExitCode != 0) return result.ExitCode;
        return result.Screenshots.Count == options.ScreenshotFrames.Count(f => f <= frames) ? 0 : 1;
    }

    // --party N [--ready F]: the window opens on the join screen with N players joined (every other one "Ready" and
    // their skins spread), the rest confirm at frame F, and bots play the round through to the scoreboard. With a
    // virtual pad (--pad-*), the last of the N is the pad in slot 0 through SDL's real gamepad path: the pad script
    // joins it (south), readies it and steers it, and can pull it out and plug it back.
    private static void PartyShow(Desktop.WindowOptions options, int players, int readyAt)
    {
        bool realPad = options.Pad != null;
        int bots = realPad ? players - 1 : players;
        var scene = new GameScene();
        options.Builder = scene;
        PartyBot? bot = null;
        bool readied = false;
        options.BeforeFrame = frame =>
        {
            var host = scene.Parts?.Scene.Host;
            if (host == null) return;
            if (bot == null)
            {
                bot = new PartyBot(host, scene.Party, bots, options.Seed);
                bot.SetSkills();
                if (realPad) scene.Party.Devices[5] = new Splashbrawl.Party.HostPartyDevice(host, Splashbrawl.Control.SteeringDevice.Pad0);
                var join = new Splashbrawl.Party.PartyJoin();
                for (int i = 0; i < bots; i++)
                {
                    var slot = join.Join(bot.Device(i))!;
                    join.SetSkin(slot, i * 2 + 1);
                }
                // Before the title's first frame: its join screen opens on these slots.
                scene.Party.PendingJoin = join;
                return;
            }
            var party = PartyContent.Last;
            if (party?.Join is { IsOpen: true } js && frame < readyAt && !readied)
            {
                // Half of them have readied already; the picture shows both.
                for (int i = 0; i < bots; i += 2)
                    if (js.Join!.SlotOf(bot.Device(i)) is { Ready: false }) { bot.Device(i).PressConfirm(); break; }
                return;
            }
            if (!readied && party?.Join is { IsOpen: true } open)
            {
                readied = true;
                for (int i = 0; i < bots; i++) if (open.Join!.SlotOf(bot.Device(i)) is { Ready: false }) bot.Device(i).PressConfirm();
                return;
            }
            if (party?.Manager is { } round && party.Scoreboard is { IsShown: false }) bot.Drive(round);
        };
    }

    private const int TitleGroup = 0, MatchGroup = 1, ResultGroup = 2, CardGroup = 3;

    // The match runs from the start tap (the title hides) to its end (the result screen shows); a revive goes back to it.
    private static int GroupOfFrame()
    {
        var s = ScreenContent.Last;
        if (s == null) return TitleGroup;
        if (s.End.Owner.ActiveInHierarchy) return s.ReplayCard.IsPlaying ? CardGroup : ResultGroup;
        return s.Title.Owner.ActiveInHierarchy ? TitleGroup : MatchGroup;
    }

    // Frame times of one part of the run without the picture writes: the whole frame, the part our code spends
    // before the buffer swap, and the frame rate the median allows.
    private static void PrintGroup(TextWriter output, string prefix, WindowFrameFigures f)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"{prefix}frames_measured: {f.Frames}");
        output.WriteLine(string.Format(inv, "{0}fps: {1:0.0}", prefix, f.Fps));
        output.WriteLine(string.Format(inv, "{0}frame_ms_median: {1:0.00}", prefix, f.FrameMsMedian));
        output.WriteLine(string.Format(inv, "{0}frame_ms_p99: {1:0.00}", prefix, f.FrameMsP99));
        output.WriteLine(string.Format(inv, "{0}cpu_ms_median: {1:0.00}", prefix, f.CpuMsMedian));
        output.WriteLine(string.Format(inv, "{0}cpu_ms_p99: {1:0.00}", prefix, f.CpuMsP99));
        output.WriteLine(string.Format(inv, "{0}draw_calls_median: {1:0}", prefix, f.DrawCallsMedian));
        output.WriteLine(string.Format(inv, "{0}vertices_median: {1:0}", prefix, f.VerticesMedian));
    }

    // "--script FILE" stands for the arguments written in FILE (whitespace separated), e.g. an autoplay recording.
    private static string[] ExpandScripts(string[] args)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--script") { list.Add(args[i]); continue; }
            if (i + 1 >= args.Length) throw new UsageException("--script needs a value (--script FILE)");
            var file = args[++i];
            if (Splashbrawl.Platform.Storage.PathCheck.ReadableFile(file) is { } why) throw new UsageException($"--script: {why}");
            list.AddRange(File.ReadAllText(file).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        }
        return list.ToArray();
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"screenshot: {message}");
        return 2;
    }
}
