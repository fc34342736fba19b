/*
 * Covers the ordinary life of the preference stores: defaults, changes, flushing, reloading, and
 * falling back when the disk or the file fails. A new JsonFilePrefs over the same folder plays the
 * part of a restart, so values found there must have come from disk. WriteCount and FlushCount
 * show that unchanged stores are not written again. Two tests run a HeadlessHost to show that the
 * host does the saving during its steps, and the last one checks how DataDirectory picks the
 * folder.
 */
using System.Text;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The folder itself does not exist until a test or a store creates
    /// it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "splashbrawl-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, JsonFilePrefs.FileName);

    private void WriteFile(string text)
    {
        // The store has not run yet when a test plants a file, so the folder has to be made first.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
    }

    [Fact]
    public void A_fresh_store_serves_defaults_and_writes_nothing_until_a_change()
    {
        var p = new JsonFilePrefs(_dir);
        Assert.Equal(5, p.GetInt("Stage", 5));
        Assert.Equal(0, p.GetInt("Money"));
        Assert.False(p.HasKey("Stage"));
        Assert.False(p.IsDirty);
        p.Flush();
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, p.WriteCount);
    }

    [Fact]
    public void Values_are_visible_at_once_and_persist_into_a_new_store()
    {
        var p = new JsonFilePrefs(_dir);
        p.SetInt("Stage", 12);
        p.SetInt("Money", -40);
        // Quotes, a backslash and a non-ASCII letter must survive being escaped on writing and
        // unescaped on reading.
        p.SetInt("weird \"key\" \\ ü", int.MaxValue);
        Assert.Equal(12, p.GetInt("Stage"));
        Assert.True(p.IsDirty);
        p.Flush();
        Assert.False(p.IsDirty);
        p.Flush();
        p.SetInt("Stage", 12); // unchanged: stays clean
        p.Flush();
        // Three flushes give one write: the second finds nothing changed, and setting Stage to the
        // 12 it already has does not make the store dirty.
        Assert.Equal(1, p.WriteCount);

        var q = new JsonFilePrefs(_dir);
        Assert.Equal(12, q.GetInt("Stage"));
        Assert.Equal(-40, q.GetInt("Money"));
        Assert.Equal(int.MaxValue, q.GetInt("weird \"key\" \\ ü"));
        Assert.False(q.RecoveredFromCorruption);
        q.DeleteKey("Money");
        q.Flush();
        Assert.False(new JsonFilePrefs(_dir).HasKey("Money"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void The_host_saves_at_the_end_of_a_frame_that_changed_something()
    {
        var prefs = new JsonFilePrefs(_dir);
        var host = new HeadlessHost(prefs);
        host.Load(new BuildWith(_ => { }));
        host.Step();
        Assert.Equal(0, prefs.WriteCount);
        prefs.SetInt("Sound", 1);
        // Three frames follow a single change. The first one saves it and the other two find the
        // store clean, so the count is 1.
        host.Step(3);
        Assert.Equal(1, prefs.WriteCount);
        Assert.Equal(1, new JsonFilePrefs(_dir).GetInt("Sound"));
    }

    [Theory]
    [InlineData("{\"a\": 1, \"b\": \"x\", \"c\": 3", "a=1")]
    [InlineData("{\"a\": 1, \"b\": 2.5, \"c\": {\"d\": 4}, \"e\": [1, 2], \"f\": 99999999999, \"g\": 7, oops}", "a=1 g=7")]
    [InlineData("{\"a\": 1, \"b\": 2 garbage", "a=1 b=2")]
    [InlineData("{\"a\": 1, \"b\": 2", "a=1")]
    [InlineData("{\"a\": 1} trailing", "a=1")]
    [InlineData("[1, 2, 3]", "")]
    [InlineData("", "")]
    [InlineData("\u0000\u00ff\u0001 not json", "")]
    public void A_damaged_file_is_moved_aside_keeping_the_good_entries(string content, string expected)
    {
        WriteFile(content);
        var p = new JsonFilePrefs(_dir);
        Assert.True(p.RecoveredFromCorruption);
        // A number needs something behind it to count as complete. In "2 garbage" the space ends
        // it and b=2 is kept, while a file that stops right after the 2 loses b. Texts, fractions
        // and 99999999999, which is too large for an int, are not listed as values.
        Assert.Equal(expected, Describe(p, "abcdefg"));
        Assert.NotNull(p.CorruptPath);
        Assert.Equal(content, File.ReadAllText(p.CorruptPath!));
        // The survivors are in a clean file that loads without complaint.
        var again = new JsonFilePrefs(_dir);
        Assert.False(again.RecoveredFromCorruption);
        Assert.Equal(expected, Describe(again, "abcdefg"));
    }

    /// <summary>
    /// Takes each character of the string as a key and prints those the store has, in the order
    /// given.
    /// </summary>
    private static string Describe(Prefs p, string keys)
        => string.Join(" ", keys.Select(k => k.ToString()).Where(p.HasKey).Select(k => $"{k}={p.GetInt(k)}"));

    [Fact]
    public void A_file_cut_off_anywhere_yields_each_value_whole_or_not_at_all()
    {
        var p = new JsonFilePrefs(_dir);
        p.SetInt("Stage", 123456);
        p.SetInt("Money", -98765);
        p.SetInt("Skin", 42);
        p.Flush();
        var full = File.ReadAllBytes(FilePath);
        // The folder is not emptied between rounds, so each load also has to cope with what
        // earlier rounds left there.
        for (int len = 0; len < full.Length; len++)
        {
            Directory.CreateDirectory(_dir);
            File.WriteAllBytes(FilePath, full.AsSpan(0, len).ToArray());
            var q = new JsonFilePrefs(_dir);
            // Missing is acceptable, shortened is not: 123 in place of 123456 would pass for a
            // real value.
            Assert.True(!q.HasKey("Stage") || q.GetInt("Stage") == 123456, $"len {len}: Stage {q.GetInt("Stage")}");
            Assert.True(!q.HasKey("Money") || q.GetInt("Money") == -98765, $"len {len}: Money {q.GetInt("Money")}");
            Assert.True(!q.HasKey("Skin") || q.GetInt("Skin") == 42, $"len {len}: Skin {q.GetInt("Skin")}");
        }
    }

    [Fact]
    public void A_write_torn_before_its_rename_leaves_the_old_values()
    {
        var p = new JsonFilePrefs(_dir);
        p.SetInt("Stage", 3);
        p.Flush();
        // A crash mid-write: the temporary file is half written and never renamed.
        File.WriteAllText(FilePath + ".tmp", "{\"Stage\": 4");
        var q = new JsonFilePrefs(_dir);
        Assert.Equal(3, q.GetInt("Stage"));
        // A leftover temporary file does not make the save itself damaged, and opening the store
        // removes it.
        Assert.False(q.RecoveredFromCorruption);
        Assert.False(File.Exists(FilePath + ".tmp"));
        q.SetInt("Stage", 4);
        q.Flush();
        Assert.Equal(4, new JsonFilePrefs(_dir).GetInt("Stage"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_without_throwing()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var said = new List<string>();
        // The parent of this path is a regular file, so the folder cannot be created, whatever
        // rights the user has.
        var p = new JsonFilePrefs(Path.Combine(blocker, "data"), said.Add);
        p.SetInt("Stage", 9);
        p.Flush();
        Assert.NotNull(p.LastWriteError);
        Assert.Equal(9, p.GetInt("Stage"));
        Assert.False(p.IsDirty); // not retried every frame
        Assert.False(p.Save());
        Assert.Single(said); // said once, not at every failed write
        var host = new HeadlessHost(p);
        host.Load(new BuildWith(_ => { }));
        // A new change makes the store dirty again, so the host's step attempts another write that
        // fails. Neither the step nor the shutdown may throw because of it.
        p.SetInt("Stage", 10);
        host.Step();
        host.Shutdown();
        Assert.Equal(10, p.GetInt("Stage"));
    }

    [Fact]
    public void The_memory_store_flushes_only_when_dirty()
    {
        var p = new MemoryPrefs();
        p.SetInt("a", 1);
        p.Flush();
        p.Flush();
        p.SetInt("a", 1);
        p.Flush();
        // Only the first flush counts. The second has nothing to do, and setting the same value
        // again leaves the store clean.
        Assert.Equal(1, p.FlushCount);
    }

    [Theory]
    [InlineData("linux", "/data/x", null, null, "/home/u", "/data/x")]
    [InlineData("linux", null, "/xdg", null, "/home/u", "/xdg/splashbrawl")]
    [InlineData("linux", "", "relative/xdg", null, "/home/u", "/home/u/.config/splashbrawl")]
    [InlineData("linux", null, null, null, "/home/u", "/home/u/.config/splashbrawl")]
    [InlineData("mac", null, "/xdg", null, "/Users/u", "/Users/u/Library/Application Support/splashbrawl")]
    [InlineData("windows", null, null, "/appdata/roaming", "/home/u", "/appdata/roaming/splashbrawl")]
    [InlineData("windows", "/override", null, "/appdata/roaming", "/home/u", "/override")]
    public void The_data_folder_follows_the_override_then_the_platform_config_folder(
        string os, string? overrideDir, string? xdg, string? appData, string home, string expected)
    {
        // The lookup is passed in as a function, so the cases never touch the real environment of
        // the test process.
        var env = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = overrideDir,
            ["XDG_CONFIG_HOME"] = xdg,
            ["APPDATA"] = appData,
        };
        // Any name other than "mac" and "windows" is taken as Linux.
        var kind = os switch
        {
            "mac" => DataDirectory.HostOs.MacOS,
            "windows" => DataDirectory.HostOs.Windows,
            _ => DataDirectory.HostOs.Linux,
        };
        var got = DataDirectory.Resolve(k => env.GetValueOrDefault(k), kind, home);
        // Separators are made alike on both sides, since joined paths use a backslash on Windows.
        // Among the cases, an empty override counts as unset, and a relative XDG path is passed
        // over in favour of .config in the home folder.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }
}
