/*
 * Turns the command line into a set of window options, then plays the game in a window and gives
 * the process its exit code. The arguments are read from left to right into one options object,
 * and no window is made until they have all been accepted. The first bad one ends the run through
 * Fail, with a message on standard error and exit code 2, while a help request prints the usage
 * text and ends with 0. Otherwise the exit code comes from the window's run, passed on through
 * SaveGuard.
 */
using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Desktop;

/// <summary>The desktop executable: plays the game in a window (<c>--help</c> lists the options and keys).</summary>
public static class Program
{
    /// <summary>
    /// The smallest sizes, the port and the option names are plain text here, so a change to the
    /// parsing or to the limits has to be repeated by hand.
    /// </summary>
    private const string Usage = """
        Usage: Splashbrawl.Desktop [options]

        Plays Splashbrawl in a window. The window's size, place and fullscreen are remembered.

        Options:
          --size WxH                 open the window at W x H pixels instead of the remembered size (at least
                                     640x360 in landscape, 360x640 in portrait; one larger than the screen
                                     is shrunk to fit it)
          --port N                   the UDP port a hosted online party opens (47510 unless chosen; remembered)
          --lobby HOST:PORT          the lobby that gives out room codes for online parties across the internet
                                     (remembered; none unless chosen, "--lobby none" forgets it)
          --online-loopback          online play stays on this computer: hosting listens on 127.0.0.1 only and the
                                     LAN list asks 127.0.0.1 instead of the network (two windows on one machine)
          --dev                      show the developer frame-time readout
          --exit-after-first-frame   show one frame, print where the start-up time went, and close
          -h, --help                 show this help

        Keys and buttons:
          mouse / touch     press and drag to run (a stick appears where you pressed); let go to swing
          W A S D, arrows   run (at those key positions on any keyboard layout); let go to swing
          gamepad           left stick or D-pad to run, let go to swing; A confirms, B goes back, Start pauses
          arrows, Tab       move between buttons (Shift+Tab backwards); W A S D and the D-pad too
          Enter, Space      press the highlighted button (pad: A); Q or Backspace goes back (pad: B)
          P                 pause and resume (the game also pauses when its window loses the focus)
          F11, Alt+Enter    fullscreen on and off
          F12               save a screenshot (PNG) into Splashbrawl/ in your pictures folder
          Escape            back one step: pauses a match, resumes the pause, closes a panel or the options;
                            at the title it asks whether to quit

        Saved progress lives in the per-user config folder (splashbrawl/), or in $SPLASHBRAWL_DATA_DIR; screenshots
        go there too (into Splashbrawl/) when there is no pictures folder or that variable is set.
        """;

    /// <summary>Opens the window and plays until it is closed; 1 when there is no display, 2 for a bad option.</summary>
    public static int Main(string[] args)
    {
        StartupTrace.Begin();
        FileSizeSignal.Ignore();
        var options = new WindowOptions { RememberWindow = true };
        // Options with a value move i on themselves: in "--port 5000 --dev" the port case steps to
        // 5000 and the loop goes on at --dev. A repeated option overwrites the earlier one.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h":
                case "--help":
                    Console.Out.WriteLine(Usage);
                    return 0;
                case "--exit-after-first-frame":
                    options.ExitAfterFirstFrame = true;
                    break;
                case "--dev":
                    options.Dev = true;
                    break;
                case "--size":
                    // A non-null result is the error message; i goes by reference so that the
                    // value can be consumed along with the option.
                    if (WindowOptions.ReadSize(args, ref i, out int w, out int h) is { } badSize) return Fail(badSize);
                    if (Platform.Hosting.WindowPlacement.BelowMinimum(w, h))
                    {
                        var (mw, mh) = Platform.Hosting.WindowPlacement.Minimum(w, h);
                        // A square size counts as portrait in this message, since only w > h is
                        // landscape.
                        return Fail($"size {w}x{h} is below the smallest {(w > h ? "landscape" : "portrait")} window, {mw}x{mh}");
                    }
                    options.Width = w;
                    options.Height = h;
                    options.SizeGiven = true;
                    break;
                case "--port":
                    // Checked before ++i below, which would otherwise index past the end of the
                    // arguments.
                    if (i + 1 >= args.Length) return Fail("--port needs a value from 1 to 65535");
                    // NumberStyles.None takes digits only, so "+80", "-1" and " 80" are refused.
                    // 70000 parses but fails the range test, and a number too large for an int
                    // fails to parse.
                    if (!int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
                        || port < 1 || port > 65535)
                        return Fail($"--port expects 1 to 65535, got '{args[i]}'");
                    options.OnlinePort = port;
                    break;
                case "--online-loopback":
                    options.OnlineLoopback = true;
                    break;
                case "--lobby":
                    if (i + 1 >= args.Length) return Fail("--lobby needs a value such as lobby.example.org:47500, or none");
                    var problem = Splashbrawl.Online.OnlineSettings.TryParseLobby(args[++i], out var lobby);
                    if (problem != null) return Fail(problem);
                    options.OnlineLobby = lobby;
                    // Set for "none" as well, which keeps a choice of no lobby distinct from the
                    // option being absent.
                    options.OnlineLobbyGiven = true;
                    break;
                default:
                    // Stray values end up here too: in "--dev 5" the 5 is reported as unknown.
                    // Matching is case-sensitive.
                    return Fail($"unknown option '{args[i]}'");
            }
        }
        // The window is built inside the lambda, so its construction runs under SaveGuard as well
        // as its loop.
        return SaveGuard.Run(() => new GameWindow(options).Run().ExitCode);
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and leave Main in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"splashbrawl: {message} (see --help)");
        return 2;
    }
}
