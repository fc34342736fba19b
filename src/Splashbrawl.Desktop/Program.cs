using Splashbrawl.Platform.Hosting;

namespace Splashbrawl.Desktop;

/// <summary>The desktop executable: <c>Splashbrawl.Desktop [--demo] [--size WxH]</c>, or <c>--ui-demo [--size WxH] [--out DIR]</c> for the interface showcase.</summary>
public static class Program
{
    /// <summary>Opens the window and plays until it is closed.</summary>
    public static int Main(string[] args)
    {
        StartupTrace.Begin();
        if (args.Length > 0 && args[0] == "--ui-demo") return Ui.UiDemo.Run(args);
        var options = new WindowOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--exit-after-first-frame":
                    options.ExitAfterFirstFrame = true;
                    break;
                case "--demo":
                    options.Demo = true;
                    break;
                case "--size" when i + 1 < args.Length:
                    if (WindowOptions.TryParseSize(args[++i], out int w, out int h)) { options.Width = w; options.Height = h; }
                    else Console.Error.WriteLine($"splashbrawl: ignoring size '{args[i]}' (expected WxH)");
                    break;
                default:
                    Console.Error.WriteLine($"splashbrawl: ignoring argument '{args[i]}'");
                    break;
            }
        }
        return SaveGuard.Run(() => new GameWindow(options).Run().ExitCode);
    }
}
