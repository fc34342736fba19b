/*
 * Checks that a save folder serves one running game at a time and that a crash leaves a log which
 * the next start mentions once. The tests run SaveLock, SaveGuard, CrashLog and JsonFilePrefs
 * against real files, and one lets a child process hold the lock. xUnit makes a new instance of
 * the class for each test, so tests never share a folder, and Dispose removes what was created.
 */
using System.Diagnostics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Storage;

namespace Splashbrawl.Platform.Tests.Storage;

public sealed class SaveLockTests : IDisposable
{
    /// <summary>
    /// This makes a name, not a folder. A test that puts its own files there has to create it
    /// first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "splashbrawl-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // If the folder was never made, Delete throws DirectoryNotFoundException, which is an
        // IOException and so ends here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_game_on_the_same_save_is_refused_until_the_first_lets_go()
    {
        Assert.Equal(SaveLockState.Acquired, SaveLock.TryAcquire(_dir, out var first));
        // Both attempts come from one process, so the refusal cannot rest on comparing process
        // ids.
        Assert.Equal(SaveLockState.HeldByAnother, SaveLock.TryAcquire(_dir, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(SaveLockState.Acquired, SaveLock.TryAcquire(_dir, out var third));
        third!.Dispose();
    }

    [Fact]
    public void A_lock_left_by_a_killed_process_does_not_block_the_next_start()
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/flock")) return;
        // flock creates the file at path if it is missing, but not the folder around it.
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SaveLock.FileName);
        // Another process holds the same kind of lock the game takes, then dies without letting go.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["-o", path, "sleep", "30"]) { UseShellExecute = false })!;
        try
        {
            // The child needs a moment to start, so the lock is polled for up to 5 s. An early win
            // must be given back at once: flock waits for its turn, and would wait forever on a
            // lock kept here.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                var state = SaveLock.TryAcquire(_dir, out var early);
                early?.Dispose(); // came before the other process took it
                return state == SaveLockState.HeldByAnother;
            }, 5000));
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
            // The file outlives its holder, so its mere presence must not count as a held lock.
            Assert.True(File.Exists(path));
            Assert.Equal(SaveLockState.Acquired, SaveLock.TryAcquire(_dir, out var held));
            held!.Dispose();
        }
        finally
        {
            // Reached with a live child when a check above failed; without this, sleep would run
            // on for the rest of its 30 s.
            if (!holder.HasExited) holder.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_lets_the_game_play_without_one()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        Assert.Equal(SaveLockState.Unavailable, SaveLock.TryAcquire(Path.Combine(blocker, "data"), out var none));
        Assert.Null(none);
        // Now the folder is fine but a directory occupies the lock file's name. That must read as
        // Unavailable, not as HeldByAnother, which would refuse to start the game.
        Directory.CreateDirectory(Path.Combine(_dir, SaveLock.FileName));
        Assert.Equal(SaveLockState.Unavailable, SaveLock.TryAcquire(_dir, out _));
    }

    [Fact]
    public void The_guard_refuses_a_second_game_logs_a_crash_and_points_the_next_start_at_the_log()
    {
        var log = new StringWriter();
        int inner = -1;
        int outer = SaveGuard.Run(() =>
        {
            var prefs = new JsonFilePrefs(_dir, _ => { });
            prefs.SetInt("Money", 12);
            prefs.Flush();
            // Runs while the outer call still holds the lock, so its delegate is not run and its
            // refusal is the first line in the shared log.
            inner = SaveGuard.Run(() => 0, _dir, log); // a second copy while the first plays
            throw new InvalidOperationException("boom");
        }, _dir, log);
        Assert.Equal(SaveGuard.InUseExitCode, inner);
        Assert.Equal(SaveGuard.CrashExitCode, outer);
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("splashbrawl: another copy of the game is running with the save in " + _dir, lines[0]);
        Assert.Equal("splashbrawl: crashed (InvalidOperationException: boom); log at " + Path.Combine(_dir, CrashLog.FileName), lines[1]);
        Assert.Equal(12, new JsonFilePrefs(_dir, _ => { }).GetInt("Money")); // saved progress stays

        var next = new StringWriter();
        // With no crash the guard hands back the delegate's own result. This start also uses up
        // the notice, so the one after it prints nothing.
        Assert.Equal(0, SaveGuard.Run(() => 0, _dir, next));
        Assert.Equal("splashbrawl: the last run crashed; its log is at " + Path.Combine(_dir, CrashLog.FileName) + Environment.NewLine, next.ToString());
        var after = new StringWriter();
        Assert.Equal(0, SaveGuard.Run(() => 0, _dir, after));
        Assert.Equal("", after.ToString());
    }

    [Fact]
    public void A_crash_is_logged_beside_the_save_and_the_next_start_says_where_once()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, JsonFilePrefs.FileName), "{\"Money\": 40}");
        Assert.Null(CrashLog.TakeNotice(_dir));
        Exception thrown;
        // An exception has a stack trace only once thrown, and the log is searched for this
        // method's name below.
        try { throw new InvalidOperationException("the coins flew away"); }
        catch (Exception e) { thrown = e; }
        var path = CrashLog.Write(_dir, thrown, "1.2.3");
        Assert.Equal(Path.Combine(_dir, CrashLog.FileName), path);
        var log = File.ReadAllText(path!);
        Assert.Matches(@"^time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ\n", log);
        Assert.Contains("version: 1.2.3\n", log);
        Assert.Contains("exception: System.InvalidOperationException: the coins flew away\n", log);
        Assert.Contains(nameof(A_crash_is_logged_beside_the_save_and_the_next_start_says_where_once), log); // the stack
        Assert.Equal(40, new JsonFilePrefs(_dir, _ => { }).GetInt("Money"));

        var notice = CrashLog.TakeNotice(_dir);
        Assert.Equal("the last run crashed; its log is at " + path, notice);
        Assert.Null(CrashLog.TakeNotice(_dir));

        // A second crash adds to the same file and makes the notice due again.
        CrashLog.Write(_dir, thrown, "1.2.4");
        Assert.Contains("version: 1.2.3", File.ReadAllText(path!)); // earlier crashes stay in the log
        Assert.NotNull(CrashLog.TakeNotice(_dir));
    }
}
