/*
 * Puts damaged, odd or unreachable content in the place of the save file and checks what
 * JsonFilePrefs makes of it. A typical test writes raw bytes to FilePath, calls Open to load them,
 * then looks at the values, at the copy set aside under CorruptPath and at the messages gathered
 * in _said. AssertRecovered and SaveAndReload carry the common checks for a recovered store: the
 * original bytes are kept, and the next save loads cleanly. Tests that reuse the folder in a loop
 * call ClearFolder before each round, since files and messages would otherwise pile up.
 */
using System.Diagnostics;
using System.Text;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Tests.Storage;

/// <summary>Whatever an editor or a disk leaves in the save's place, the store loads, keeps what it can and saves cleanly.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and
    /// cases cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "splashbrawl-damage-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Messages from the stores made by Open, in order. Several tests count them to check that a
    /// problem is reported once and not at each failed write.
    /// </summary>
    private readonly List<string> _said = new();

    public DamagedSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An exception from Dispose would fail the test, so a folder that cannot be removed is
        // left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FilePath => Path.Combine(_dir, JsonFilePrefs.FileName);

    /// <summary>
    /// Each call makes a new store over the same folder, as a restart of the game would. Only what
    /// is on disk carries over from one store to the next.
    /// </summary>
    private JsonFilePrefs Open() => new(_dir, _said.Add);

    /// <summary>
    /// Latin-1 turns each character up to U+00FF into one byte, so the text given here is the file
    /// byte for byte. Invalid sequences are joined in with Cat.
    /// </summary>
    private static byte[] B(string ascii) => Encoding.Latin1.GetBytes(ascii);

    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    // name → (bytes, the entries that must survive)
    public static TheoryData<string> Cases => new(Corpus.Keys);

    /// <summary>
    /// Survivors are written the way Describe prints them: key=value in ordinal key order,
    /// separated by spaces, and empty when nothing can be kept. A number counts only once something
    /// follows it: in "cut after a value" the file ends right behind the 2, which might be the
    /// start of 25, so only a=1 remains. In the cut file with huge numbers, 2147483647 still fits
    /// an int, while -2147483649 is one below the smallest and is left out. The huge file pads with
    /// 9 &lt;&lt; 20 spaces, which is 9437184 bytes, and the entry behind them is not expected
    /// back.
    /// </summary>
    private static readonly Dictionary<string, (byte[] Bytes, string Survivors)> Corpus = new()
    {
        ["invalid UTF-8 in a key"] = (Cat(B("{\"a\": 1, \""), [0xFF, 0xC3, 0x28], B("\": 2, \"c\": 3}")), "a=1 c=3"),
        ["lone surrogate escape in a key"] = (B("{\"a\": 1, \"\\ud800\": 2, \"c\": 3}"), "a=1 c=3"),
        ["lone low surrogate in a key"] = (B("{\"\\udfff\": 5, \"a\": 1}"), "a=1"),
        ["invalid UTF-8 in a string value"] = (Cat(B("{\"a\": 1, \"b\": \""), [0xED, 0xA0, 0x80], B("\", \"c\": 3}")), "a=1 c=3"),
        ["deep nesting in a value"] = (B("{\"a\": 1, \"b\": " + new string('[', 5000) + new string(']', 5000) + ", \"c\": 3}"), "a=1"),
        ["deep nesting at the root"] = (B(new string('{', 100000)), ""),
        ["an array root"] = (B("[{\"a\": 1}]"), ""),
        ["a number root"] = (B("42"), ""),
        ["a string root"] = (B("\"a\""), ""),
        ["null root"] = (B("null"), ""),
        ["huge numbers in a cut file"] = (B("{\"a\": 1, \"b\": 1e400, \"c\": 123456789012345678901234567890, \"d\": -2147483649, \"e\": 2147483647, \"f\": 3, \"g"), "a=1 e=2147483647 f=3"),
        ["fractions and text values before garbage"] = (B("{\"a\": 1.5, \"b\": \"7\", \"c\": true, \"d\": null, \"e\": 4, oops}"), "e=4"),
        ["a fraction at the very end"] = (B("{\"a\": 1, \"b\": 2.5"), "a=1"),
        ["lone surrogate in a nested string"] = (B("{\"a\": 1, \"b\": [\"\\udc00\"], \"c\": 3}"), "a=1 c=3"),
        ["empty"] = (Array.Empty<byte>(), ""),
        ["whitespace only"] = (B(" \n\t "), ""),
        ["zero bytes"] = (new byte[4096], ""),
        ["cut after a value"] = (B("{\"a\": 1, \"b\": 2"), "a=1"),
        ["trailing garbage"] = (B("{\"a\": 1} }{"), "a=1"),
        ["two objects"] = (B("{\"a\": 1}{\"b\": 2}"), "a=1"),
        ["a BOM in the middle"] = (Cat(B("{\"a\": 1,"), [0xEF, 0xBB, 0xBF], B("\"b\": 2}")), "a=1"),
        ["a huge file"] = (Cat(B("{\"a\": 1, "), B(new string(' ', 9 << 20)), B("\"b\": 2}")), "a=1"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_loads_keeps_what_was_readable_and_the_next_save_is_clean(string name)
    {
        // The theory passes only the case's name, which keeps raw bytes out of the test's display
        // name; the data is looked up here.
        var (bytes, survivors) = Corpus[name];
        File.WriteAllBytes(FilePath, bytes);
        var p = Open();
        AssertRecovered(p, bytes, survivors);
    }

    // Values a player or an editor may leave that are not 32-bit integers, as they stand in the file.
    [Theory]
    [InlineData("\"loud\"")]
    [InlineData("12.5")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"x\": 1, \"y\": [true, \"z\"]}")]
    [InlineData("4294967296")]
    [InlineData("-2147483649")]
    [InlineData("1e400")]
    [InlineData("\"caf\u00e9 \\\"quoted\\\" \\u00e9\"")]
    [InlineData("[ 1,\n    2, /* two */\n  ]")]
    public void A_value_of_the_wrong_type_reads_as_the_default_and_stays_in_the_file_until_the_game_sets_it(string raw)
    {
        // The odd value stands between two ordinary entries, so the test also shows that reading
        // goes on correctly behind it.
        var file = "{\n  \"Money\": 30,\n  \"Opt\": " + raw + ",\n  \"Stage\": 2\n}\n";
        var bytes = Encoding.UTF8.GetBytes(file);
        File.WriteAllBytes(FilePath, bytes);
        var p = Open();
        Assert.False(p.RecoveredFromCorruption);
        Assert.True(p.CanSave);
        Assert.Empty(_said);
        // The default is -5 and not 0, so a value wrongly read as zero would be noticed.
        Assert.Equal(-5, p.GetInt("Opt", -5));
        // A kept value does not count as a key: HasKey denies it and Keys leaves it out, so
        // Describe shows only the two integers.
        Assert.False(p.HasKey("Opt"));
        Assert.Equal("Money=30 Stage=2", Describe(p));
        p.Flush();
        Assert.Equal(bytes, File.ReadAllBytes(FilePath)); // nothing changed, nothing written

        // Changing another key forces the whole file to be written again. The kept value must come
        // through with its exact text, including the line breaks and the comment in the last case.
        p.SetInt("Money", 31);
        p.Flush();
        var written = File.ReadAllBytes(FilePath);
        Assert.True(Contains(written, Encoding.UTF8.GetBytes("\"Opt\": " + raw)), Encoding.UTF8.GetString(written));
        var q = Open();
        Assert.False(q.RecoveredFromCorruption);
        Assert.Equal(-5, q.GetInt("Opt", -5));
        Assert.Equal("Money=31 Stage=2", Describe(q));
        Assert.Equal(["Opt"], q.KeptKeys);

        // Setting an integer replaces the kept text for good, so the next store has Opt as a
        // normal key and no kept keys.
        q.SetInt("Opt", 4);
        q.Flush();
        var r = Open();
        Assert.Equal(4, r.GetInt("Opt", -5));
        Assert.Empty(r.KeptKeys);
        Assert.Equal("Money=31 Opt=4 Stage=2", Describe(r));
        Assert.Empty(_said);
        // The save is the only entry in the folder: no copy was set aside and no temporary file
        // was left.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Theory]
    [InlineData("5.0", 5)]
    [InlineData("1e2", 100)]
    [InlineData("-2.5E1", -25)]
    [InlineData("-0", 0)]
    [InlineData("2147483647.000", int.MaxValue)]
    public void A_whole_number_written_another_way_reads_as_the_integer_and_keeps_its_text(string raw, int value)
    {
        // These spellings are whole numbers once the exponent is applied: 1e2 is 100, and -2.5E1
        // is -25. They are therefore real values, unlike 12.5, which is only kept as text.
        File.WriteAllText(FilePath, "{\"Money\": " + raw + ", \"Stage\": 2}");
        var p = Open();
        Assert.False(p.RecoveredFromCorruption);
        Assert.True(p.HasKey("Money"));
        Assert.Equal(value, p.GetInt("Money", -5));
        p.SetInt("Stage", 3);
        p.Flush();
        // Money sorts before Stage, so a comma follows it in the written file. Including the comma
        // in the search makes sure the text ends there and has not been lengthened or rewritten.
        Assert.Contains("\"Money\": " + raw + ",", File.ReadAllText(FilePath));
        var q = Open();
        Assert.Equal(value, q.GetInt("Money", -5));
        // Only setting the key itself gives up the old spelling.
        q.SetInt("Money", 9);
        q.Flush();
        Assert.Contains("\"Money\": 9,", File.ReadAllText(FilePath));
        Assert.Equal(9, Open().GetInt("Money"));
    }

    [Fact]
    public void Deleting_a_key_drops_a_kept_value_and_a_damaged_file_keeps_its_readable_wrong_types()
    {
        File.WriteAllText(FilePath, "{\"Money\": 3, \"Vibe\": [1], \"Sound\": \"on\", oops");
        var p = Open();
        Assert.True(p.RecoveredFromCorruption);
        // The copy set aside holds the whole damaged text, including the part that could not be
        // read.
        Assert.Equal("{\"Money\": 3, \"Vibe\": [1], \"Sound\": \"on\", oops", File.ReadAllText(p.CorruptPath!));
        var clean = File.ReadAllText(FilePath); // the survivors, written back at once
        Assert.Contains("\"Vibe\": [1]", clean);
        Assert.Contains("\"Sound\": \"on\"", clean);
        var q = Open();
        Assert.False(q.RecoveredFromCorruption);
        Assert.Equal(3, q.GetInt("Money"));
        q.DeleteKey("Vibe");
        // Deleting a key that has only kept text must mark the store as changed. Otherwise Flush
        // would write nothing and the entry would come back at the next load.
        Assert.True(q.IsDirty);
        q.Flush();
        var after = File.ReadAllText(FilePath);
        Assert.DoesNotContain("Vibe", after);
        Assert.Contains("\"Sound\": \"on\"", after);
        Assert.Equal(["Sound"], Open().KeptKeys);
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    [Fact]
    public void Random_bytes_never_throw_and_every_damaged_file_is_kept()
    {
        // The fixed seed gives the same sequence of inputs on each run, so a failing round can be
        // repeated.
        var random = new Random(1234);
        for (int i = 0; i < 300; i++)
        {
            // The upper bound is exclusive: lengths run from 0 to 199, and an empty file is
            // possible.
            var bytes = new byte[random.Next(0, 200)];
            random.NextBytes(bytes);
            // Half of them start like a save, so the reader gets past the first token.
            if (i % 2 == 0) bytes = Cat(B("{\"a\": 1, \""), bytes);
            ClearFolder();
            File.WriteAllBytes(FilePath, bytes);
            var p = Open();
            if (!p.RecoveredFromCorruption) continue; // random bytes that happen to be a clean file
            // Whatever could not be parsed must still be on disk unchanged, even when nothing in
            // it survived.
            Assert.Equal(bytes, File.ReadAllBytes(p.CorruptPath!));
            SaveAndReload(p);
        }
    }

    [Fact]
    public void A_valid_file_cut_at_every_length_keeps_whole_values_and_saves_clean()
    {
        // The store writes the file itself, so the cuts fall in its real layout and not in one
        // assumed by the test.
        var p = Open();
        p.SetInt("Stage", 123456);
        p.SetInt("Money", -98765);
        p.SetInt("Skin3", 1);
        Assert.True(p.Save());
        var full = File.ReadAllBytes(FilePath);
        // Length 0 is the empty file, and the last round leaves out just the final byte.
        for (int len = 0; len < full.Length; len++)
        {
            ClearFolder();
            var cut = full.AsSpan(0, len).ToArray();
            File.WriteAllBytes(FilePath, cut);
            var q = Open();
            if (!q.RecoveredFromCorruption)
            {
                // Only the final line break was cut: the file is whole.
                Assert.Equal("Money=-98765 Skin3=1 Stage=123456", Describe(q));
                continue;
            }
            Assert.Equal(cut, File.ReadAllBytes(q.CorruptPath!));
            // A key may be missing after a cut, but if it is there its value must be complete. A
            // cut inside -98765 must not load as -98, which would look like a valid amount.
            Assert.True(!q.HasKey("Stage") || q.GetInt("Stage") == 123456, $"len {len}: Stage {q.GetInt("Stage")}");
            Assert.True(!q.HasKey("Money") || q.GetInt("Money") == -98765, $"len {len}: Money {q.GetInt("Money")}");
            Assert.True(!q.HasKey("Skin3") || q.GetInt("Skin3") == 1, $"len {len}: Skin3 {q.GetInt("Skin3")}");
            SaveAndReload(q);
        }
    }

    [Fact]
    public void Damaged_files_found_one_after_another_are_kept_under_names_that_never_overwrite()
    {
        File.WriteAllText(FilePath, "{\"a\": 1, oops");
        var first = Open();
        File.WriteAllText(FilePath, "{\"b\": 2, oops");
        var second = Open();
        // Both copies lie in the same folder, so equal names would mean that the second had
        // replaced the first.
        Assert.NotEqual(first.CorruptPath, second.CorruptPath);
        Assert.Equal("{\"a\": 1, oops", File.ReadAllText(first.CorruptPath!));
        Assert.Equal("{\"b\": 2, oops", File.ReadAllText(second.CorruptPath!));
        Assert.Equal(2, _said.Count(l => l.Contains("damaged")));
    }

    [Fact]
    public void When_the_survivors_cannot_be_written_the_damaged_file_stays_in_its_place()
    {
        const string damaged = "{\"Money\": 30, \"Stage\": ";
        File.WriteAllText(FilePath, damaged);
        var blockers = SaveFaultTests.BlockEveryTempName(_dir); // no write can get through
        var p = Open();
        Assert.True(p.RecoveredFromCorruption);
        Assert.Equal(30, p.GetInt("Money"));
        // No copy was set aside. Moving the damaged file away without a clean one to take its
        // place would leave the next start with no save at all.
        Assert.Null(p.CorruptPath);
        Assert.Equal(damaged, File.ReadAllText(FilePath));
        Assert.Single(_said);
        Assert.Contains("left as it was", _said[0]);
        // With the blockers gone, the next store is free to write again.
        foreach (var b in blockers) Directory.Delete(b);
        Assert.Equal(30, Open().GetInt("Money")); // the next start reads the same survivors
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16le")]
    [InlineData("utf-16be")]
    public void A_file_with_a_byte_order_mark_loads_as_it_stands(string encoding)
    {
        const string text = "{\n  \"Money\": 250,\n  \"Stage\": 7\n}";
        // The flags ask for big-endian order and for a byte order mark, in that turn.
        var enc = encoding switch
        {
            "utf-16le" => (Encoding)new UnicodeEncoding(false, true),
            "utf-16be" => new UnicodeEncoding(true, true),
            _ => new UTF8Encoding(true),
        };
        // GetBytes does not emit the mark, so the preamble is put in front by hand.
        var bytes = Cat(enc.GetPreamble(), enc.GetBytes(text));
        File.WriteAllBytes(FilePath, bytes);
        var p = Open();
        Assert.False(p.RecoveredFromCorruption);
        Assert.Equal(250, p.GetInt("Money"));
        Assert.Equal(7, p.GetInt("Stage"));
        Assert.Empty(_said);
        p.Flush();
        Assert.Equal(bytes, File.ReadAllBytes(FilePath)); // untouched until a real change
        Assert.Single(Directory.GetFileSystemEntries(_dir));
        p.SetInt("Money", 260);
        p.Flush();
        var q = Open();
        Assert.Equal(260, q.GetInt("Money"));
        Assert.Equal(7, q.GetInt("Stage"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to a device")]
    [InlineData("link loop")]
    public async Task Something_that_is_not_a_regular_file_is_never_opened_moved_or_replaced(string what)
    {
        // The other cases need mkfifo, symbolic links or a device path, so only the folder case
        // runs on Windows.
        if (OperatingSystem.IsWindows() && what != "folder") return;
        switch (what)
        {
            case "fifo": MakeFifo(FilePath); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            case "link to a device": File.CreateSymbolicLink(FilePath, "/dev/zero"); break; // an endless read
            case "link loop":
                // The two links point at each other, so following them never arrives at a file.
                File.CreateSymbolicLink(FilePath, FilePath + ".other");
                File.CreateSymbolicLink(FilePath + ".other", FilePath);
                break;
        }
        // Sorted, because the order in which a folder's entries are listed is not guaranteed.
        var before = Directory.GetFileSystemEntries(_dir).Order().ToArray();
        // Loading runs on another thread with a time limit. Opening a fifo that has no writer
        // blocks, and an endless device never reaches its end, so a direct call could hang the
        // whole test run.
        var load = Task.Run(Open);
        if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) != load)
        {
            if (what == "fifo") File.WriteAllText(FilePath, "{}"); // a writer frees the blocked reader
            Assert.Fail("the store blocked on " + what);
        }
        // The task is already finished here; awaiting it gives the store or rethrows what its
        // constructor threw.
        var p = await load;
        Assert.False(p.CanSave);
        // Such an entry is not treated as damage: nothing is recovered from it and nothing is
        // moved aside.
        Assert.False(p.RecoveredFromCorruption);
        Assert.Equal(0, p.GetInt("Money"));
        Assert.Single(_said);
        Assert.Contains("progress will not be saved", _said[0]);
        // Play goes on in memory; nothing in the folder changes, and nothing more is said.
        p.SetInt("Money", 40);
        p.Flush();
        Assert.False(p.Save());
        Assert.Equal(40, p.GetInt("Money"));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Order().ToArray());
        Assert.Single(_said);
        // The list of names would look the same if an entry had been replaced by a regular file,
        // so the kind of entry is checked as well.
        if (what == "fifo") Assert.Equal(FileKind.Special, FileKinds.Of(FilePath));
        if (what == "folder") Assert.True(Directory.Exists(FilePath));
        if (what == "link to a device") Assert.Equal("/dev/zero", new FileInfo(FilePath).LinkTarget);
    }

    [Fact]
    public void A_linked_save_is_written_through_to_its_target_atomically()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        var elsewhere = Path.Combine(_dir, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "real.json");
        File.WriteAllText(target, "{\"Money\": 5}");
        // A relative link is resolved from the folder that holds the link, so this leads to the
        // file in "synced" whatever the current directory is.
        File.CreateSymbolicLink(FilePath, Path.Combine("synced", "real.json")); // relative, as people make them

        var p = Open();
        Assert.Equal(5, p.GetInt("Money"));
        Assert.Equal(Path.GetFullPath(target), p.TargetPath);
        p.SetInt("Money", 6);
        p.Flush();
        Assert.Equal(1, p.WriteCount);
        // Renaming a finished file over FilePath would replace the link itself. Looking without
        // following links shows that it is still there.
        Assert.Equal(FileKind.Link, FileKinds.Of(FilePath, followLinks: false));
        Assert.Equal(6, Open().GetInt("Money"));
        Assert.Contains("\"Money\": 6", File.ReadAllText(target));
        // Temporary files are looked for in both folders, beside the target and beside the link.
        Assert.Empty(Directory.GetFiles(elsewhere, "*" + JsonFilePrefs.TempSuffix + "*"));
        Assert.Empty(Directory.GetFiles(_dir, "*" + JsonFilePrefs.TempSuffix + "*"));

        // A damaged target is kept aside beside itself; the link stays and leads to the clean file.
        File.WriteAllText(target, "{\"Money\": 7, \"Stage\": ");
        var q = Open();
        Assert.True(q.RecoveredFromCorruption);
        // The damaged file is set aside in the target's folder, not in the one where the link
        // lies.
        Assert.Equal(elsewhere, Path.GetDirectoryName(q.CorruptPath));
        Assert.Equal(7, q.GetInt("Money"));
        Assert.Equal(FileKind.Link, FileKinds.Of(FilePath, followLinks: false));
        Assert.Equal(7, Open().GetInt("Money"));
    }

    [Fact]
    public void A_link_to_nothing_yet_creates_its_target_at_the_first_save()
    {
        if (OperatingSystem.IsWindows()) return;
        var target = Path.Combine(_dir, "later.json");
        File.CreateSymbolicLink(FilePath, target);
        var p = Open();
        // A link whose target does not exist counts as a save that has not been written yet,
        // unlike a loop of links, which turns saving off.
        Assert.True(p.CanSave);
        p.SetInt("Stage", 2);
        p.Flush();
        Assert.Equal(FileKind.Link, FileKinds.Of(FilePath, followLinks: false));
        Assert.Equal(2, Open().GetInt("Stage"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root" || IsRoot()) return; // root reads everything
        File.WriteAllText(FilePath, "{\"Money\": 900}");
        // Without any permission bits the file exists but cannot be opened by its owner.
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        try
        {
            var p = Open();
            Assert.False(p.CanSave);
            p.SetInt("Money", 1);
            // If this wrote anything, the 900 that the store never managed to read would be lost.
            p.Flush();
        }
        finally { File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Equal(900, Open().GetInt("Money"));
    }

    private static bool IsRoot()
    {
        // The first number in the Uid line is the real user id, and 0 is root. Where /proc is
        // missing, the exception is an IOException and the answer is false.
        try { return File.ReadAllText("/proc/self/status").Contains("\nUid:\t0\t"); }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Expects exactly one message in _said, so the caller must have opened just one store since
    /// the list was last empty.
    /// </summary>
    private void AssertRecovered(JsonFilePrefs p, byte[] original, string survivors)
    {
        Assert.True(p.RecoveredFromCorruption);
        Assert.Equal(survivors, Describe(p));
        Assert.NotNull(p.CorruptPath);
        Assert.Equal(original, File.ReadAllBytes(p.CorruptPath!));
        Assert.Single(_said);
        SaveAndReload(p);
    }

    // The next save gives a clean file holding the survivors and the change.
    private void SaveAndReload(JsonFilePrefs p)
    {
        // The expected values are taken from the store before the change, so this works for any
        // set of survivors, including none.
        var expected = p.Keys.ToDictionary(k => k, k => p.GetInt(k));
        p.SetInt("Changed", 77);
        expected["Changed"] = 77;
        p.Flush();
        Assert.Null(p.LastWriteError);
        // This store drops its messages, so that _said keeps holding only those of the stores
        // under test.
        var again = new JsonFilePrefs(_dir, _ => { });
        Assert.False(again.RecoveredFromCorruption);
        // Both sides are sorted ordinally because the comparison goes element by element and the
        // order of Keys is not relied on.
        Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal).Select(k => KeyValuePair.Create(k, again.GetInt(k))));
        Assert.Empty(Directory.GetFiles(_dir, "*" + JsonFilePrefs.TempSuffix + "*"));
    }

    /// <summary>
    /// For example "a=1 c=3". Kept values do not appear, and a store without keys gives an empty
    /// string.
    /// </summary>
    private static string Describe(JsonFilePrefs p)
        => string.Join(" ", p.Keys.Order(StringComparer.Ordinal).Select(k => $"{k}={p.GetInt(k)}"));

    private void ClearFolder()
    {
        // Removes files only; subfolders would stay.
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
        _said.Clear();
    }

    private static void MakeFifo(string path)
    {
        // The path goes in as a separate argument, so spaces in it need no quoting.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
