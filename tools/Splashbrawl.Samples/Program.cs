/*
 * Chooses a sample from the command line and returns its exit code. An interface showcase request
 * is passed on untouched; otherwise Main parses the options itself, then gives one DemoScene to
 * the window as both scene builder and overlay painter. Bad input goes through Fail, which writes
 * to the error stream and yields 2.
 */
using Splashbrawl.Desktop;
using Splashbrawl.Samples.Demo;

namespace Splashbrawl.Samples;

/// <summary>The samples executable: the renderer's demo scene or the interface showcase in the game's window.</summary>
public static class Program
{
    private const string Usage = """
        Usage: Splashbrawl.Samples --demo [--size WxH]
               Splashbrawl.Samples --ui-demo [--size WxH] [--out DIR] [--frames N] [--uncapped]

        Samples of what the game's window draws, outside the game:
          --demo      the renderer's demo scene: lit pieces on animated water, figures, a trail, particles and a
                      preview camera's picture in a corner
          --ui-demo   the interface showcase (--ui-demo --help for its options)
          -h, --help  show this help
        """;

    /// <summary>Runs one sample; 1 when there is no display, 2 for a bad option.</summary>
    public static int Main(string[] args)
    {
        // Recognised only as the first argument; after --demo it falls through to the unknown
        // option case.
        if (args.Length > 0 && args[0] == "--ui-demo") return Ui.UiDemo.Run(args);
        if (args.Length == 0) return Fail("name a sample: --demo or --ui-demo");
        var options = new WindowOptions();
        bool demo = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo":
                    demo = true;
                    break;
                case "-h":
                case "--help":
                    Console.Out.WriteLine(Usage);
                    return 0;
                case "--size":
                    // ReadSize returns null on success and otherwise the message to show. It takes
                    // i by reference so that it can step past the value.
                    if (WindowOptions.ReadSize(args, ref i, out int w, out int h) is { } badSize) return Fail(badSize);
                    options.Width = w;
                    options.Height = h;
                    options.SizeGiven = true;
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'");
            }
        }
        // Reached when only --size was given.
        if (!demo) return Fail("name a sample: --demo or --ui-demo");
        var scene = new DemoScene();
        options.Builder = scene;
        options.Overlay = scene.DrawOverlay;
        return new GameWindow(options).Run().ExitCode;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"splashbrawl-samples: {message} (see --help)");
        return 2;
    }
}
