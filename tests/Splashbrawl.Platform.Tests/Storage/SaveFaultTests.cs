using System.Globalization;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Tests.Storage;

/// <summary>Saves the game must always read back: the size limit, a data folder removed under the game, names in the way.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "splashbrawl-faults-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    public SaveFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, JsonFilePrefs.FileName);

    private JsonFilePrefs Open() => new(_dir, _said.Add);

    /// <summary>Folders at every temporary name a store opened now in <paramref name="dir"/> would try.</summary>
    public static List<string> BlockEveryTempName(string dir)
    {
        var blockers = new List<string>();
        for (int n = 0; n < 64; n++)
        {
            var path = Path.Combine(dir, JsonFilePrefs.FileName + JsonFilePrefs.TempSuffix + "-" + Environment.ProcessId + "-" + n);
            Directory.CreateDirectory(path);
            blockers.Add(path);
        }
        return blockers;
    }

    // Foreign keys that sort before the game's, with values padded so the clean form is exactly `bytes` long.
    private static Dictionary<string, int> ForeignFilling(int bytes, Dictionary<string, int> own)
    {
        var values = new Dictionary<string, int>(own, StringComparer.Ordinal);
        int entry = PrefsJson.Write(new Dictionary<string, int> { ["A0000000"] = 0 }).Length - 3; // one more key costs this
        int count = (bytes - PrefsJson.Write(values).Length) / (entry + 1);
        for (int i = 0; i < count; i++) values["A" + i.ToString("D7", CultureInfo.InvariantCulture)] = 0;
        int missing = bytes - PrefsJson.Write(values).Length;
        for (int i = 0; missing > 0; i++)
        {
            int digits = Math.Min(9, missing);
            values["A" + i.ToString("D7", CultureInfo.InvariantCulture)] = (int)Math.Pow(10, digits);
            missing -= digits;
        }
        Assert.Equal(bytes, PrefsJson.Write(values).Length);
        return values;
    }

    private static readonly Dictionary<string, int> Own = new() { ["Money"] = 4321, ["Stage"] = 17 };

    [Fact]
    public void The_largest_file_the_store_accepts_is_written_and_read_back_whole()
    {
        var p = Open();
        foreach (var (k, v) in ForeignFilling(JsonFilePrefs.MaxFileBytes, Own)) p.SetInt(k, v);
        Assert.True(p.Save());
        Assert.Equal(JsonFilePrefs.MaxFileBytes, new FileInfo(FilePath).Length);

        var again = Open();
        Assert.Empty(_said);
        Assert.False(again.WasTooLarge);
        Assert.Equal(p.Keys.Count(), again.Keys.Count());
        Assert.Equal(4321, again.GetInt("Money"));
        Assert.Equal(1000000000, again.GetInt("A0000000"));
    }

    [Fact]
    public void One_byte_past_the_limit_is_set_aside_once_the_games_keys_stay_and_the_next_start_is_clean()
    {
        var original = PrefsJson.Write(ForeignFilling(JsonFilePrefs.MaxFileBytes + 1, Own));
        File.WriteAllBytes(FilePath, original);

        var p = Open();
        Assert.True(p.WasTooLarge);
        Assert.Single(_said);
        Assert.Contains("larger than a save can be", _said[0]);
        Assert.Equal(original, File.ReadAllBytes(p.CorruptPath!));
        // The game asks for its keys and plays on; its first save keeps them.
        Assert.Equal(4321, p.GetInt("Money"));
        Assert.Equal(17, p.GetInt("Stage"));
        p.Flush();
        Assert.Null(p.LastWriteError);
        Assert.InRange(new FileInfo(FilePath).Length, 1, JsonFilePrefs.MaxFileBytes / 2); // room to grow

        _said.Clear();
        var next = Open();
        Assert.Empty(_said);
        Assert.False(next.WasTooLarge);
        Assert.Equal(4321, next.GetInt("Money"));
        Assert.Equal(17, next.GetInt("Stage"));
        Assert.Single(Directory.GetFiles(_dir, JsonFilePrefs.FileName + JsonFilePrefs.CorruptSuffix + "*"));
    }

    // A tool's compact file of many keys with the game's at its end: 1.3 MB read whole, or 0.9 MB that the indented
    // form would take past the limit.
    [Theory]
    [InlineData(100_000)]
    [InlineData(70_000)]
    public void A_file_of_many_foreign_keys_is_rewritten_small_enough_to_read_back_with_the_games_keys(int keys)
    {
        var text = new System.Text.StringBuilder("{");
        for (int i = 0; i < keys; i++) text.Append("\"A").Append(i.ToString("D6", CultureInfo.InvariantCulture)).Append("\":").Append(i % 10).Append(',');
        text.Append("\"Money\":99,\"Stage\":5}");
        File.WriteAllText(FilePath, text.ToString());

        var p = Open();
        Assert.Equal(99, p.GetInt("Money"));
        Assert.Equal(5, p.GetInt("Stage"));
        p.SetInt("Money", 100);
        p.Flush();
        Assert.InRange(new FileInfo(FilePath).Length, 1, JsonFilePrefs.MaxFileBytes / 2);

        // The file as it was is kept aside once, whether it was too large to read as a save or only to write back.
        Assert.Single(Directory.GetFiles(_dir, JsonFilePrefs.FileName + JsonFilePrefs.CorruptSuffix + "*"));
        Assert.Single(_said);
        for (int start = 0; start < 3; start++)
        {
            _said.Clear();
            var again = Open();
            Assert.Empty(_said);
            Assert.Equal(100, again.GetInt("Money"));
            Assert.Equal(5, again.GetInt("Stage"));
            again.SetInt("Skin" + start, 1); // the game's keys grow without another trim
            again.Close();
            Assert.Empty(_said);
        }
        Assert.Single(Directory.GetFiles(_dir, JsonFilePrefs.FileName + JsonFilePrefs.CorruptSuffix + "*"));
    }

    [Fact]
    public void A_data_folder_removed_under_the_running_game_is_written_back_and_its_lock_taken_again()
    {
        var log = new StringWriter();
        int meanwhile = -1, afterQuit = -1;
        int exit = SaveGuard.Run(() =>
        {
            var prefs = Open();
            var host = new HeadlessHost(prefs);
            prefs.SetInt("Money", 12);
            prefs.SetInt("Stage", 3);
            prefs.Flush();

            Directory.Delete(_dir, recursive: true);
            prefs.SetInt("Money", 13);
            prefs.Flush(); // the next save notices
            Assert.True(File.Exists(FilePath));
            meanwhile = SaveGuard.Run(() => 0, _dir, log);

            Directory.Delete(_dir, recursive: true);
            host.Shutdown(); // quitting with nothing changed still leaves the save
            Assert.True(File.Exists(FilePath));
            afterQuit = SaveGuard.Run(() => 0, _dir, log);
            return 0;
        }, _dir, log);
        Assert.Equal(0, exit);
        Assert.Equal(SaveGuard.InUseExitCode, meanwhile);
        Assert.Equal(SaveGuard.InUseExitCode, afterQuit);
        Assert.Single(_said, l => l.Contains("was removed while the game ran"));
        var next = new JsonFilePrefs(_dir, _ => { });
        Assert.Equal(13, next.GetInt("Money"));
        Assert.Equal(3, next.GetInt("Stage"));
    }

    [Fact]
    public void A_second_copy_that_took_the_save_before_the_first_noticed_is_said_once()
    {
        SaveGuard.Run(() =>
        {
            var prefs = Open();
            prefs.SetInt("Money", 1);
            prefs.Flush();
            Directory.Delete(_dir, recursive: true);
            int second = SaveGuard.Run(() =>
            {
                for (int i = 2; i <= 3; i++)
                {
                    prefs.SetInt("Money", i); // the first copy saves while the second holds the new lock
                    prefs.Flush();
                }
                return 0;
            }, _dir, new StringWriter());
            Assert.Equal(0, second); // it came first: nothing could refuse it
            return 0;
        }, _dir, new StringWriter());
        Assert.Single(_said, l => l.Contains("another copy of the game took the save"));
        Assert.Equal(3, new JsonFilePrefs(_dir, _ => { }).GetInt("Money"));
    }

    [Fact]
    public void A_game_sitting_idle_notices_within_seconds_that_its_folder_was_removed()
    {
        var log = new StringWriter();
        int meanwhile = -1;
        SaveGuard.Run(() =>
        {
            var prefs = Open();
            prefs.SetInt("Money", 7);
            var host = new HeadlessHost(prefs);
            host.Load(new BuildWith(_ => { }));
            host.Step(); // the first frame's save
            Directory.Delete(_dir, recursive: true);
            host.StepSeconds(2.5f); // nothing changes, nothing to save: the look every few seconds finds it gone
            Assert.True(File.Exists(FilePath));
            meanwhile = SaveGuard.Run(() => 0, _dir, log);
            return 0;
        }, _dir, log);
        Assert.Equal(SaveGuard.InUseExitCode, meanwhile);
        Assert.Equal(7, new JsonFilePrefs(_dir, _ => { }).GetInt("Money"));
    }

    [Fact]
    public void A_folder_named_like_the_temporary_file_does_not_stop_saving()
    {
        Directory.CreateDirectory(FilePath + JsonFilePrefs.TempSuffix);
        var p = Open();
        Directory.CreateDirectory(p.TempPath); // even the name the next write would try first
        for (int i = 1; i <= 3; i++)
        {
            p.SetInt("Money", i);
            p.Flush();
            Assert.Null(p.LastWriteError);
        }
        Assert.Equal(3, p.WriteCount);
        Assert.Equal(3, Open().GetInt("Money"));
        Assert.Empty(_said);
        Assert.Equal(2, Directory.GetDirectories(_dir).Length); // the folders are not ours to remove
    }

    [Fact]
    public void When_no_temporary_name_can_be_made_saving_fails_with_one_line_and_works_once_the_way_is_clear()
    {
        File.WriteAllText(FilePath + JsonFilePrefs.TempSuffix + "-1-0", "left by a killed run");
        var blockers = BlockEveryTempName(_dir);
        var p = Open();
        Assert.False(File.Exists(FilePath + JsonFilePrefs.TempSuffix + "-1-0")); // leftovers go at the load
        for (int i = 1; i <= 3; i++)
        {
            p.SetInt("Money", i);
            p.Flush();
            Assert.NotNull(p.LastWriteError);
        }
        Assert.Single(_said);
        Assert.Contains("could not be saved", _said[0]);
        foreach (var b in blockers) Directory.Delete(b);
        p.SetInt("Money", 4);
        p.Flush();
        Assert.Null(p.LastWriteError);
        Assert.Equal(4, Open().GetInt("Money"));
    }
}
