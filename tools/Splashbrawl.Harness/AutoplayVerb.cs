using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>autoplay --matches N --seed S [--revive] [--skill K] [--record FILE]</c>: the bot plays whole matches headless through the real input,
/// one line per match <c>match I: result=Victory|Lose kills=K seconds=T frames=F</c>, last line
/// <c>autoplay: N matches, W won, L lost, E errors</c>, before it <c>self_falls: K</c> (times the bot went into the
/// water without being knocked first). The bot plays casually unless <c>--skill K</c> (0–1) asks for the sharp player. Exits 1 when any match was an error. <c>--record FILE</c>
/// writes the input as screenshot-verb taps so the run can be replayed in the real window.
/// The game saves into the real file store in the run's data folder and carries its progress from match to match;
/// after every match the file is loaded anew and must hold what the game holds (otherwise the match counts as an
/// error), and the run ends with the saved values as the file holds them (<c>saved_Stage: N</c>, one line per key). <c>--memory</c>
/// prints the managed memory after every 100 matches and the peak working set.
/// </summary>
public static class AutoplayVerb
{
    /// <summary>The options the verb takes.</summary>
    public static readonly string[] Options = { "--matches N", "--seed S", "--revive", "--skill K", "--record FILE", "--memory" };

    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("autoplay", args, Options);
        int matches = a.Int("--matches", 5, min: 1);
        int seed = a.Int("--seed", 1);
        bool revive = a.Flag("--revive");
        var record = a.Value("--record");
        float skill = a.Float("--skill", -1f, min: 0f, max: 1f);

        bool memory = a.Flag("--memory");

        var dir = TemporaryDataDirectory.Current;
        var store = new JsonFilePrefs(dir);
        output.WriteLine($"store: file ({JsonFilePrefs.FileName} in the data folder, {(store.HasKey(Constant.StageKey) ? "carrying on from the saved progress" : "fresh")})");
        var host = new HeadlessHost(store, seed) { CatchExceptions = true };
        host.Load(new GameScene());
        host.Step();
        var bot = new AutoplayBot(host, revive, seed);
        if (a.Value("--skill") != null) bot.FixedSkill = skill;
        if (record != null) { bot.Record = new List<string>(); bot.Events = new List<string>(); }
        int won = 0, lost = 0, errors = 0;
        var inv = CultureInfo.InvariantCulture;
        for (int i = 1; i <= matches; i++)
        {
            var m = bot.PlayMatch(tripleReward: i % 2 == 0);
            if (m.Error)
            {
                errors++;
                output.WriteLine($"match {i}: error ({m.Reason}) frames={m.Frames}");
                // Start the next one from a fresh title.
                host.RequestReload();
                host.Step();
                continue;
            }
            if (SavedDiffers(store, dir) is { } diff)
            {
                errors++;
                output.WriteLine($"match {i}: error (the saved file differs from the game: {diff}) frames={m.Frames}");
                continue;
            }
            if (m.Won) won++; else lost++;
            output.WriteLine(string.Format(inv, "match {0}: result={1} kills={2} seconds={3:0.0} frames={4}",
                i, m.Won ? "Victory" : "Lose", m.Kills, m.Seconds, m.Frames));
            if (memory && i % 100 == 0)
                output.WriteLine(string.Format(inv, "memory: matches={0} managed_kb={1}", i, GC.GetTotalMemory(forceFullCollection: true) / 1024));
        }
        if (record != null)
        {
            // Replays in the real window: screenshot --size 1080x1920 --seed S --script FILE (same frames, same input).
            File.WriteAllLines(record, bot.Record!);
            foreach (var e in bot.Events!) output.WriteLine("event " + e);
        }
        output.WriteLine($"self_falls: {bot.SelfFalls}");
        host.Shutdown();
        var saved = new JsonFilePrefs(dir);
        if (saved.RecoveredFromCorruption || !saved.CanSave) errors++;
        var keys = saved.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys) output.WriteLine($"saved_{key}: {saved.GetInt(key)}");
        output.WriteLine($"saved_keys: {keys.Count}");
        if (memory)
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            output.WriteLine($"peak_working_set_mb: {self.PeakWorkingSet64 / (1024 * 1024)}");
        }
        output.WriteLine($"autoplay: {matches} matches, {won} won, {lost} lost, {errors} errors");
        return errors == 0 ? 0 : 1;
    }

    // Loads the file anew, as the next launch would, and compares it with what the game holds; null when they agree.
    private static string? SavedDiffers(JsonFilePrefs game, string dir)
    {
        if (game.IsDirty) return "changes not saved at the end of the frame";
        if (game.LastWriteError != null) return game.LastWriteError;
        var problems = new List<string>();
        var disk = new JsonFilePrefs(dir, problems.Add);
        if (problems.Count > 0) return problems[0];
        int count = 0;
        foreach (var key in game.Keys)
        {
            count++;
            if (!disk.HasKey(key) || disk.GetInt(key) != game.GetInt(key)) return $"{key} is {game.GetInt(key)} in the game, {(disk.HasKey(key) ? disk.GetInt(key).ToString(CultureInfo.InvariantCulture) : "absent")} on disk";
        }
        return disk.Keys.Count() == count ? null : "the file holds keys the game does not";
    }
}
