using System.Globalization;
using Splashbrawl.Content;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Harness;

/// <summary>
/// <c>autoplay --matches N --seed S [--revive] [--skill K] [--record FILE]</c>: the bot plays whole matches headless through the real input,
/// one line per match <c>match I: result=Victory|Lose kills=K seconds=T frames=F</c>, last line
/// <c>autoplay: N matches, W won, L lost, E errors</c>, before it <c>self_falls: K</c> (times the bot went into the
/// water without being knocked first). The bot plays casually unless <c>--skill K</c> (0–1) asks for the sharp player. Exits 1 when any match was an error. <c>--record FILE</c>
/// writes the input as screenshot-verb taps so the run can be replayed in the real window.
/// </summary>
public static class AutoplayVerb
{
    /// <summary>The options the verb takes.</summary>
    public static readonly string[] Options = { "--matches N", "--seed S", "--revive", "--skill K", "--record FILE" };

    public static int Run(string[] args, TextWriter output)
    {
        var a = new VerbArgs("autoplay", args, Options);
        int matches = a.Int("--matches", 5, min: 1);
        int seed = a.Int("--seed", 1);
        bool revive = a.Flag("--revive");
        var record = a.Value("--record");
        float skill = a.Float("--skill", -1f, min: 0f, max: 1f);

        var host = new HeadlessHost(new MemoryPrefs(), seed) { CatchExceptions = true };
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
            if (m.Won) won++; else lost++;
            output.WriteLine(string.Format(inv, "match {0}: result={1} kills={2} seconds={3:0.0} frames={4}",
                i, m.Won ? "Victory" : "Lose", m.Kills, m.Seconds, m.Frames));
        }
        if (record != null)
        {
            // Replays in the real window: screenshot --size 1080x1920 --seed S --script FILE (same frames, same input).
            File.WriteAllLines(record, bot.Record!);
            foreach (var e in bot.Events!) output.WriteLine("event " + e);
        }
        output.WriteLine($"self_falls: {bot.SelfFalls}");
        output.WriteLine($"autoplay: {matches} matches, {won} won, {lost} lost, {errors} errors");
        host.Shutdown();
        return errors == 0 ? 0 : 1;
    }
}
