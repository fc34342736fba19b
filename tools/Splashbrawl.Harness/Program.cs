/*
 * Maps the first command-line argument to an entry in a table of tools and turns the outcome into
 * a process exit code. Main answers help requests and unknown verbs first, so those paths create
 * no folder and take no lock. For a real verb it settles the data folder, takes the save lock on
 * it, and only then hands over the remaining arguments. TemporaryDataDirectory and the verbs share
 * state through one environment variable: Ensure sets it when it is blank, and later lookups of
 * the data folder, child processes included, go by it.
 */
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// Command-line tools around the game: <c>dotnet run -c Release --project tools/Splashbrawl.Harness -- VERB ...</c>.
/// Each verb lives in its own <c>XxxVerb.cs</c> with a <c>Run(string[] args, TextWriter output)</c> method and one
/// line in the dispatch below. Every verb gets a temporary data folder unless <c>SPLASHBRAWL_DATA_DIR</c> is set,
/// so a tool run never touches a player's saved progress.
/// </summary>
public static class Program
{
    /// <summary>
    /// Usage has to begin with the verb's own name, because both help paths print it as it stands.
    /// Run receives the arguments after the verb, and its return value becomes the exit code.
    /// </summary>
    private sealed record Verb(string Name, string Usage, Func<string[], TextWriter, int> Run);

    // One line per verb: its usage (what --help prints) and its entry point.
    private static readonly Verb[] Verbs =
    {
        new("bench", "bench [--frames N] [--warmup N] [--section NAME[,NAME]] [--repeats N] [--bodies N] [--fighters N[,N]] [--cold-load]   headless frame timing and allocations; --frames 1-100000 (600), --warmup 0-100000 (300), --repeats 1-100 (5, match), --bodies 1-2000 (50, physics), --fighters 4-1000 each (200, stress)", BenchVerb.Run),
        new("autoplay", "autoplay --matches N --seed S [--revive] [--skill K] [--record FILE] [--memory] [--collect] [--replay] [--pause-every N] [--difficulty K] [--size WxH]   a bot plays whole matches headless (in a 1080x1920 window unless --size); autoplay --party N [--parties K] [--seed S] [--no-fill] [--difficulty K]   bots play N players through whole parties; --matches 1-1000000 (5), --seed any 32-bit integer (1), --skill 0-1, --pause-every 0-1000000 frames (0: none), --difficulty 0-2 (0 Easy, 1 Normal, 2 Hard), --party 2-4, --parties 1-100000 (5)", AutoplayVerb.Run),
        new("startup", "startup [--runs N] [--size WxH] [--game PATH] [--also PATH]   launch to the title on screen, beside a bare window; --runs 1-100 (7), --size 64x64 to 8192x8192 (540x960), PATH an executable", StartupVerb.Run),
        new("bare-window", "bare-window [--size WxH] [--no-msaa]   one cleared frame in a window like the game's (startup's floor); --size 64x64 to 8192x8192", BareWindowVerb.Run),
        new("saves", "saves --kills N [--seed S] [--keys K]   kill a process writing the save N times; every kill must leave a whole old or new set; --kills 1-10000 (20), --seed any 32-bit integer (1), --keys 1-1000 (8)", SavesVerb.Run),
        new("saves-writer", "saves-writer [--keys K]   (the child of saves) writes the save in the data folder in a tight loop until killed; --keys 1-1000 (8)", SavesVerb.RunWriter),
        new("sounds", "sounds --out DIR [--seconds S]   every sound cue, S (30) seconds of every piece and each loop's join as 16-bit WAVs, with peak and loudness; --seconds 1-600", SoundsVerb.Run),
        new("netplay", "netplay --clients N [--parties K] [--rounds R] [--latency MS] [--jitter MS] [--loss PCT] [--seed S] [--no-fill] [--time-limit S]   an online party over a lossy loopback link in real time (latency and jitter each way); netplay --fuzz N [--seed S]   random and mutated packets at a host and a client; --clients 1-3 (1), --parties 1-1000 (1), --rounds 0-100 (0: to a champion), --latency and --jitter 0-2000 ms (0), --loss 0-90 % (0), --seed any 32-bit integer (1), --time-limit 1 s or more (600 a party), --fuzz 1-1000000", NetplayVerb.Run),
        new("online-window", "online-window --role host|list|address --port N [--size WxH] [--seconds S]   one real window in real time playing one side of an online party on 127.0.0.1 by injected keys (host: Host online; list: Join online from the LAN list; address: typing 127.0.0.1:N), printing state: lines; two of them are the two-window check (tools/online-windows.sh); --port 1024-65535, --seconds 5-600 (90)", OnlineWindowVerb.Run),
        new("screenshot", "screenshot --out DIR --frames N --at F1,F2 [--tap X,Y@F] [--drag X1,Y1,X2,Y2@F1-F2] [--back F] [--pad-stick X,Y@F1-F2] [--pad-button NAME@F1-F2] [--pad-unplug F] [--pad-plug F] [--demo] [--size WxH] [--seed S] [--msaa] [--no-replay] [--script FILE] [--party N [--ready F] [--online-view]]   pictures of the real window (--online-view: as a machine that joined a party a headless host played on 127.0.0.1 first); frames 1-100000 (--at within --frames), X and Y finite numbers, --size 64x64 to 8192x8192, --seed any 32-bit integer, --party 2-4, --ready 1-100000 (90)", ScreenshotVerb.Run),
    };

    /// <summary>
    /// Exit code 2 means the command line was wrong, 1 that the run failed or the folder was busy,
    /// 0 that help was printed; otherwise the code is the verb's own.
    /// </summary>
    public static int Main(string[] args)
    {
        Splashbrawl.Platform.Hosting.FileSizeSignal.Ignore();
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Splashbrawl.Harness VERB [options]   (--help lists the verbs)");
            return 2;
        }
        if (args[0] is "-h" or "--help" or "help")
        {
            Console.Out.WriteLine("usage: Splashbrawl.Harness VERB [options]   (VERB --help for one verb; an unknown option is an error, exit 2)");
            foreach (var v in Verbs) Console.Out.WriteLine("  " + v.Usage);
            return 0;
        }
        // The match is exact and case-sensitive: "bench" is found, "Bench" is unknown.
        var verb = Array.Find(Verbs, v => v.Name == args[0]);
        if (verb == null)
        {
            Console.Error.WriteLine($"unknown verb '{args[0]}' (try --help)");
            return 2;
        }
        // Drops the verb's name, so "bench --frames 10" passes on "--frames" and "10"; a verb
        // alone gets an empty array.
        var rest = args[1..];
        // Looks at every remaining position, so "bench --frames --help" prints the usage too
        // instead of reading "--help" as a value.
        if (Array.IndexOf(rest, "--help") >= 0 || Array.IndexOf(rest, "-h") >= 0)
        {
            Console.Out.WriteLine("usage: Splashbrawl.Harness " + verb.Usage);
            return 0;
        }
        // Has to come before the lock, which is taken on the folder this call settles.
        using var data = TemporaryDataDirectory.Ensure();
        // Verbs play through the real store, so one run per data folder, like the game.
        if (SaveLock.TryAcquire(TemporaryDataDirectory.Current, out var held) == SaveLockState.HeldByAnother)
        {
            Console.Error.WriteLine($"{verb.Name}: another run is using the data folder {TemporaryDataDirectory.Current}");
            return 1;
        }
        // Declared after the data folder, so it is disposed first: the lock is let go before the
        // folder is deleted.
        using var unlock = held;
        try
        {
            return verb.Run(rest, Console.Out);
        }
        catch (ArgumentException e)
        {
            // Catches an ArgumentException from anywhere inside the verb, not just from option
            // parsing, and prints no stack even when SPLASHBRAWL_HARNESS_STACK is 1.
            Console.Error.WriteLine($"{verb.Name}: {e.Message}");
            return 2;
        }
        catch (Exception e) when (Environment.GetEnvironmentVariable("SPLASHBRAWL_HARNESS_STACK") != "1")
        {
            // A tool's failure is one line; the stack is there for whoever asks for it.
            Console.Error.WriteLine($"{verb.Name}: failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}) (SPLASHBRAWL_HARNESS_STACK=1 shows where)");
            return 1;
        }
    }
}

/// <summary>Points <c>SPLASHBRAWL_DATA_DIR</c> at a fresh temporary folder for this run, unless it is set already.</summary>
public sealed class TemporaryDataDirectory : IDisposable
{
    /// <summary>
    /// The folder this instance made and must delete, or null when the environment named one that
    /// belongs to someone else.
    /// </summary>
    private readonly string? _created;

    private TemporaryDataDirectory(string? created) => _created = created;

    /// <summary>The data folder the run uses.</summary>
    public static string Current => DataDirectory.Resolve();

    public static TemporaryDataDirectory Ensure()
    {
        // A folder named from outside is used but not owned. The saves-writer child relies on
        // this: its parent passes the folder in and still needs the contents after the kill.
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable)))
            return new TemporaryDataDirectory(null);
        var dir = Path.Combine(Path.GetTempPath(), "splashbrawl-harness-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // Set once the folder exists, and not restored by Dispose, so a second Ensure in the same
        // process would own nothing.
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, dir);
        return new TemporaryDataDirectory(dir);
    }

    public void Dispose()
    {
        if (_created == null) return;
        // Clean-up is best effort: a file still in use leaves the folder behind rather than
        // replacing the verb's exit code with an exception.
        try { Directory.Delete(_created, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
