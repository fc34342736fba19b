using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Party;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Services;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>autoplay --matches N --seed S [--revive] [--skill K] [--record FILE] [--memory] [--collect] [--replay] [--size WxH]</c>: the bot plays whole matches headless through the real input,
/// one line per match <c>match I: result=Victory|Lose kills=K seconds=T frames=F</c>, last line
/// <c>autoplay: N matches, W won, L lost, E errors</c>, before it <c>self_falls: K</c> (times the bot went into the
/// water without being knocked first). The bot plays casually unless <c>--skill K</c> (0–1) asks for the sharp player. Exits 1 when any match was an error. <c>--record FILE</c>
/// writes the input as screenshot-verb taps so the run can be replayed in the real window.
/// The game saves into the real file store in the run's data folder and carries its progress from match to match;
/// after every match the file is loaded anew and must hold what the game holds (otherwise the match counts as an
/// error), and the run ends with the saved values as the file holds them (<c>saved_Stage: N</c>, one line per key). <c>--memory</c>
/// prints the managed memory after every 100 matches and the peak working set. <c>--pause-every N</c> pauses the
/// game for 90 frames about every N frames of play (<c>pauses_inserted: K</c>); the rest of the output must not change. <c>--collect</c>: before every match the
/// bot visits both collections and chooses a random skin and weapon (the match line adds <c>skin=K weapon=J</c>); a
/// drag that chooses, a tap that does not, or a panel that will not open or close counts as an error.
/// Nothing is recorded for the result screen's replay, which a headless run never shows, unless <c>--replay</c> asks
/// for it as the window records it (the output must stay the same).
/// <c>--difficulty K</c> (0 Easy, 1 Normal, 2 Hard) plays at that difficulty, stored as the options screen would
/// store it; Normal is what a fresh save plays, so <c>--difficulty 1</c> on a fresh save writes nothing and plays
/// the same matches as a run without it.
/// </summary>
public static class AutoplayVerb
{
    /// <summary>The options the verb takes.</summary>
    public static readonly string[] Options = { "--matches N", "--seed S", "--revive", "--skill K", "--record FILE", "--memory", "--party N", "--parties K", "--no-fill", "--collect", "--replay", "--pause-every N", "--difficulty K", "--size WxH" };

    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("autoplay", args, Options);
        if (a.Value("--party") != null) return RunParty(a, output);
        int matches = a.Int("--matches", 5, min: 1, max: 1_000_000);
        int seed = a.Int("--seed", 1);
        bool revive = a.Flag("--revive");
        var record = a.OutputFile("--record"); // checked now, not after every match was played
        float skill = a.Float("--skill", -1f, min: 0f, max: 1f);

        bool memory = a.Flag("--memory");
        bool collect = a.Flag("--collect");

        var dir = TemporaryDataDirectory.Current;
        var store = new JsonFilePrefs(dir);
        ChooseDifficulty(a, store);
        output.WriteLine($"store: file ({JsonFilePrefs.FileName} in the data folder, {(store.HasKey(Constant.StageKey) ? "carrying on from the saved progress" : "fresh")})");
        // Stand-ins that keep nothing: the recording ones grow a list with every sound and hit, which a long soak would count.
        // --replay records for the result screen's replay as the window does; without it (nothing shows it here) the
        // recorder keeps no rings. The matches must play out the same either way.
        var host = new HeadlessHost(store, seed, audio: new SilentAudio(), vibrator: new SilentVibrator()) { CatchExceptions = true, RecordReplay = a.Flag("--replay") };
        // --size WxH plays in a window of that shape (1080 x 1920 unless given), so a recording replays there.
        if (a.Value("--size") is { } size)
        {
            if (!Splashbrawl.Desktop.WindowOptions.TryParseSize(size, out int sw, out int sh)) throw new UsageException("--size needs WxH, such as 1920x1080");
            host.ScreenWidth = sw;
            host.ScreenHeight = sh;
        }
        host.Load(new GameScene());
        host.Step();
        var bot = new AutoplayBot(host, revive, seed) { Collect = collect };
        if (a.Value("--skill") != null) bot.FixedSkill = skill;
        bot.PauseEvery = a.Int("--pause-every", 0, min: 0, max: 1_000_000);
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
            output.WriteLine(string.Format(inv, "match {0}: result={1} kills={2} seconds={3:0.0} frames={4}{5}",
                i, m.Won ? "Victory" : "Lose", m.Kills, m.Seconds, m.Frames,
                collect ? string.Format(inv, " skin={0} weapon={1}", bot.ChosenSkin, bot.ChosenWeapon) : ""));
            if (memory && i % 100 == 0)
                output.WriteLine(string.Format(inv, "memory: matches={0} managed_kb={1}", i, GC.GetTotalMemory(forceFullCollection: true) / 1024));
        }
        if (record != null)
        {
            // Replays in the real window: screenshot --size WxH (the size played at) --seed S --script FILE (same frames, same input).
            File.WriteAllLines(record, bot.Record!);
            foreach (var e in bot.Events!) output.WriteLine("event " + e);
        }
        output.WriteLine($"self_falls: {bot.SelfFalls}");
        if (bot.PauseEvery > 0) output.WriteLine($"pauses_inserted: {bot.PausesInserted}");
        host.Shutdown();
        var saved = new JsonFilePrefs(dir);
        if (saved.RecoveredFromCorruption || !saved.CanSave) errors++;
        var keys = new List<string>(saved.Keys);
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

    /// <summary>
    /// <c>autoplay --party N [--parties K] [--seed S] [--no-fill]</c>: bots play N humans (2–4) through whole parties,
    /// one line per round (<c>round P.R: stage=S winner=P2|draw seconds=T kos=P1:K,…</c>) and per party
    /// (<c>party P: champion=P1 rounds=R draws=D</c>), last line <c>autoplay: K parties, R rounds, D draws, E errors</c>.
    /// The saved progress must come out as it went in (<c>saved_untouched: yes</c>).
    /// </summary>
    private static int RunParty(VerbArgs a, TextWriter output)
    {
        int players = a.Int("--party", 2, min: 2);
        if (players > PartyRules.MaxPlayers) throw new UsageException($"--party expects 2 to {PartyRules.MaxPlayers} players, got {players}");
        int parties = a.Int("--parties", 5, min: 1, max: 100_000);
        int seed = a.Int("--seed", 1);
        foreach (var o in new[] { "--matches", "--record", "--skill", "--pause-every", "--size" })
            if (a.Value(o) != null) throw new UsageException($"{o} is for single play, not with --party");
        foreach (var o in new[] { "--revive", "--collect" })
            if (a.Flag(o)) throw new UsageException($"{o} is for single play, not with --party");

        var dir = TemporaryDataDirectory.Current;
        var store = new JsonFilePrefs(dir);
        ChooseDifficulty(a, store);
        var host = new HeadlessHost(store, seed) { CatchExceptions = true, ScreenWidth = 1920, ScreenHeight = 1080 };
        var scene = new GameScene();
        var bot = new PartyBot(host, scene.Party, players, seed) { Fill = !a.Flag("--no-fill"), RoundLine = output.WriteLine };
        host.Load(scene);
        // What the title's first load wrote (a fresh save's defaults; the collections store their choice a moment
        // after the load) is the progress the parties must leave alone.
        host.Step(30);
        var before = Snapshot(store);
        int errors = 0, rounds = 0, draws = 0;
        for (int i = 1; i <= parties; i++)
        {
            var p = bot.PlayParty(i);
            rounds += p.Rounds;
            draws += p.Draws;
            if (p.Error)
            {
                errors++;
                output.WriteLine($"party {i}: error ({p.Reason})");
                scene.Party.Session = null;
                host.RequestReload();
                host.Step();
                continue;
            }
            output.WriteLine($"party {i}: champion={PartyRules.Label(p.Champion)} rounds={p.Rounds} draws={p.Draws}");
        }
        host.Shutdown();
        var after = Snapshot(new JsonFilePrefs(dir));
        bool untouched = after == before;
        if (!untouched) { errors++; output.WriteLine($"saved_before: {before}"); output.WriteLine($"saved_after: {after}"); }
        output.WriteLine($"saved_untouched: {(untouched ? "yes" : "no")}");
        output.WriteLine($"autoplay: {parties} parties, {rounds} rounds, {draws} draws, {errors} errors");
        return errors == 0 ? 0 : 1;
    }

    // Stored only when it differs from what the save plays already, so asking for the default changes nothing.
    private static void ChooseDifficulty(VerbArgs a, JsonFilePrefs store)
    {
        if (a.Value("--difficulty") == null) return;
        int level = a.Int("--difficulty", GameOptions.Difficulty.Default, min: 0, max: 2);
        if (GameOptions.Difficulty.Read(store) == level) return;
        GameOptions.Difficulty.Write(store, level);
        store.Flush();
    }

    private static string Snapshot(JsonFilePrefs prefs)
    {
        var keys = new List<string>(prefs.Keys);
        keys.Sort(StringComparer.Ordinal);
        var parts = new string[keys.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = keys[i] + "=" + prefs.GetInt(keys[i]).ToString(CultureInfo.InvariantCulture);
        return string.Join(",", parts);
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
        foreach (var _ in disk.Keys) count--;
        return count == 0 ? null : "the file holds keys the game does not";
    }
}
