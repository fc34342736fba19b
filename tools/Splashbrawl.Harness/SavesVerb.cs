using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>saves --kills N [--seed S] [--keys K]</c>: the save under sudden death. A child process (<c>saves-writer</c>)
/// takes the save's lock like the game and writes the real file store in a tight loop, every write a whole new set
/// of K values (all of generation g, then all of g + 1, ...); it is killed with SIGKILL at a random moment, N times.
/// After each kill the file must load cleanly as the next start would, hold one whole set no older than the last
/// one seen, leave no temporary file once loaded, and the lock must not block. One line per kill, then
/// <c>writes: W</c>, <c>temp_left: K</c> (kills that landed between a write and its rename) and last
/// <c>saves: N kills, R readable, T torn</c>. Exits 1 when anything was torn.
/// </summary>
public static class SavesVerb
{
    /// <summary>The options the verb takes.</summary>
    public static readonly string[] Options = { "--kills N", "--seed S", "--keys K" };

    /// <summary>The options of the child.</summary>
    public static readonly string[] WriterOptions = { "--keys K" };

    private const string GenerationKey = "Generation";

    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("saves", args, Options);
        int kills = a.Int("--kills", 20, min: 1, max: 10_000);
        int seed = a.Int("--seed", 1);
        int keys = a.Int("--keys", 8, min: 1, max: 1000);

        var dir = Path.Combine(TemporaryDataDirectory.Current, "saves-kills");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var random = new Random(seed);
        var inv = CultureInfo.InvariantCulture;
        int readable = 0, torn = 0, tempLeft = 0;
        long lastGeneration = -1;

        for (int i = 1; i <= kills; i++)
        {
            using var child = StartWriter(dir, keys);
            var ready = child.StandardOutput.ReadLine(); // the first set is on disk
            if (ready == null || !ready.StartsWith("ready", StringComparison.Ordinal))
            {
                child.WaitForExit(5000);
                output.WriteLine($"kill {i}: the writer did not start ({child.StandardError.ReadToEnd().Trim()})");
                torn++;
                continue;
            }
            int delayMs = random.Next(0, 40);
            Thread.Sleep(delayMs);
            child.Kill(); // SIGKILL on Unix, TerminateProcess on Windows: no clean-up of any kind
            child.WaitForExit();

            bool leftover = TempFiles(dir) > 0;
            if (leftover) tempLeft++;
            var problems = new List<string>();
            var store = new JsonFilePrefs(dir, problems.Add);
            bool clean = problems.Count == 0 && !store.RecoveredFromCorruption && store.CanSave;
            long generation = store.GetInt(GenerationKey, -1);
            bool whole = generation >= 0 && store.Keys.Count() == keys + 1;
            for (int k = 0; k < keys && whole; k++) whole = store.GetInt(ValueKey(k), -1) == ValueFor(generation, k);
            bool forward = generation >= lastGeneration;
            bool cleaned = TempFiles(dir) == 0;
            var state = SaveLock.TryAcquire(dir, out var held);
            held?.Dispose();
            bool unlocked = state != SaveLockState.HeldByAnother;
            if (clean) readable++;
            bool ok = clean && whole && forward && cleaned && unlocked;
            if (!ok) torn++;
            lastGeneration = Math.Max(lastGeneration, generation);
            output.WriteLine(string.Format(inv,
                "kill {0}: after_ms={1} generation={2} temp_left={3} readable={4} whole={5} cleaned={6} lock_free={7}{8}",
                i, delayMs, generation, YesNo(leftover), YesNo(clean), YesNo(whole && forward), YesNo(cleaned), YesNo(unlocked),
                problems.Count > 0 ? " (" + problems[0] + ")" : ""));
        }
        output.WriteLine($"writes: {lastGeneration + 1}"); // generations run on from child to child
        output.WriteLine($"temp_left: {tempLeft}");
        output.WriteLine($"saves: {kills} kills, {readable} readable, {torn} torn");
        return torn == 0 ? 0 : 1;
    }

    /// <summary>The child: writes whole sets into the data folder as fast as it can until it is killed.</summary>
    public static int RunWriter(string[] args, TextWriter output)
    {
        var a = new VerbArgs("saves-writer", args, WriterOptions);
        int keys = a.Int("--keys", 8, min: 1, max: 1000);
        var problems = new List<string>();
        var store = new JsonFilePrefs(TemporaryDataDirectory.Current, problems.Add);
        if (problems.Count > 0) { Console.Error.WriteLine(problems[0]); return 1; }
        int generation = store.GetInt(GenerationKey, -1);
        for (long n = 0; ; n++)
        {
            generation++;
            store.SetInt(GenerationKey, generation);
            for (int k = 0; k < keys; k++) store.SetInt(ValueKey(k), ValueFor(generation, k));
            store.Flush();
            if (store.LastWriteError != null) { Console.Error.WriteLine(store.LastWriteError); return 1; }
            if (n == 0) { output.WriteLine("ready"); output.Flush(); }
        }
    }

    private static string ValueKey(int k) => "Value" + k.ToString(CultureInfo.InvariantCulture);

    // Every key of a set tells its generation; the signs alternate from one generation to the next.
    private static int ValueFor(long generation, int k) => (int)((generation % 2 == 0 ? 1 : -1) * (generation * 1000 + k));

    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "The assembly's path is used only under the dotnet host; a native build has its own executable.")]
    private static Process StartWriter(string dir, int keys)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run through the dotnet host the same way this process was started.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(SavesVerb).Assembly.Location);
        info.ArgumentList.Add("saves-writer");
        info.ArgumentList.Add("--keys");
        info.ArgumentList.Add(keys.ToString(CultureInfo.InvariantCulture));
        info.Environment[DataDirectory.EnvironmentVariable] = dir;
        return Process.Start(info) ?? throw new InvalidOperationException("the writer could not be started");
    }

    private static int TempFiles(string dir) => Directory.GetFiles(dir, JsonFilePrefs.FileName + JsonFilePrefs.TempSuffix + "*").Length;

    private static string YesNo(bool b) => b ? "yes" : "no";
}
