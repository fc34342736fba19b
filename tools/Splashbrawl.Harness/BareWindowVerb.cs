using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Splashbrawl.Desktop;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>bare-window [--size WxH] [--no-msaa]</c>: the floor under the game's start. Opens a window of the same size
/// and flags as the game's, shows one cleared frame, prints <c>first_frame_ms</c> (entry point to that frame's
/// swap) and closes. <c>startup</c> runs it beside the game.
/// </summary>
public static class BareWindowVerb
{
    public static readonly string[] Options = { "--size WxH", "--no-msaa" };

    public static int Run(string[] args, TextWriter output)
    {
        long started = Stopwatch.GetTimestamp();
        var a = new VerbArgs("bare-window", args, Options);
        var defaults = new WindowOptions();
        int w = defaults.Width, h = defaults.Height;
        if (a.Value("--size") is { } size && !WindowOptions.TryParseSize(size, out w, out h))
            throw new UsageException("--size needs WxH");
        // Without a display the window library crashes inside the call that makes the window.
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (!a.Flag("--no-msaa")) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, "Splashbrawl");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(90, 170, 230, 255));
        Raylib.EndDrawing();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "first_frame_ms: {0:0.0}", Stopwatch.GetElapsedTime(started).TotalMilliseconds));
        output.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
