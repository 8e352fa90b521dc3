/*
 * Tests the memory and file preference stores: reading and writing values, the file store's
 * background writer, recovery from bad files and crashes, and the Prefs front door. Most tests
 * open a FilePreferenceStore on a private temporary folder, change it, then open a second store on
 * the same folder to see what really reached the disk. A long write delay makes a test independent
 * of the writer's timing, and a zero delay keeps the writer busy. Warnings and errors are read
 * back from the world's in-memory log, and the crash tests run TestProcess as a child process on
 * the same folder.
 */
namespace Drenchfall.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests from seeing each other's files. Nothing
    /// creates the folder here, so a test that plants a file before opening a store has to create
    /// it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenchfall-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly GameWorld world = new(1) { LogSink = new MemoryLogSink() };
    private MemoryLogSink LogLines => (MemoryLogSink)world.LogSink;

    private sealed class FixedClock : IClock
    {
        /// <summary>
        /// A constant time makes the names of files moved aside predictable, so tests can spell
        /// them out in full, and makes two moves fall in the same second.
        /// </summary>
        public DateTime UtcNow => new(2026, 12, 22, 19, 30, 5, DateTimeKind.Utc);
    }

    // Every store a test opens, closed (its writer thread stopped) when the test ends.
    private readonly List<FilePreferenceStore> opened = new();

    private FilePreferenceStore Open(IClock? clock = null, TimeSpan? writeDelay = null)
    {
        var s = new FilePreferenceStore(folder, clock: clock, writeDelay: writeDelay);
        opened.Add(s);
        return s;
    }

    /// <summary>A store that writes only when flushed (its writer waits an hour after a change).</summary>
    private FilePreferenceStore OpenHeld() => Open(writeDelay: TimeSpan.FromHours(1));

    /// <summary>Opens the file afresh, as the next run of the game does.</summary>
    private FilePreferenceStore Reopen() => Open();

    /// <summary>
    /// Polls every 2 ms for at most 10 seconds. The condition is tested before the deadline, so one
    /// that already holds returns at once, and a timeout fails the test with the given text instead
    /// of hanging it.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"timed out waiting until {what}");
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        // The stores close before the folder is deleted, because a writer thread still running
        // could write into it during the deletion. Some tests have closed their store already,
        // which relies on a second Dispose being harmless.
        foreach (var s in opened) s.Dispose();
        world.Dispose();
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // also ends quietly here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string PrefsFile => Path.Combine(folder, "prefs.json");

    public static IEnumerable<object[]> Stores()
    {
        yield return new object[] { "memory" };
        yield return new object[] { "file" };
    }

    /// <summary>
    /// Only the file store is entered in the opened list. The memory store has nothing on disk to
    /// release.
    /// </summary>
    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : Open();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_read_back_and_absent_keys_give_the_callers_default(string kind)
    {
        var s = Make(kind);
        Assert.Equal(7, s.GetInt("Coin", 7));
        Assert.Equal("en", s.GetString("Lang", "en"));
        Assert.False(s.HasKey("Coin"));
        s.SetInt("Coin", int.MinValue);
        s.SetString("Lang", "zh-Hans \"quoted\" ü");
        Assert.Equal(int.MinValue, s.GetInt("Coin", 7));
        Assert.Equal("zh-Hans \"quoted\" ü", s.GetString("Lang"));
        Assert.Equal(5, s.GetInt("Lang", 5)); // a string is not an integer
        // Writing an integer over a string replaces the entry, kind included, so the string read
        // below finds nothing and gives the empty default.
        s.SetInt("Lang", 3);
        Assert.Equal(3, s.GetInt("Lang"));
        Assert.Equal("", s.GetString("Lang"));
        s.DeleteKey("Coin");
        Assert.False(s.HasKey("Coin"));
        Assert.Equal(1, s.GetInt("Coin", 1));
    }

    [Fact]
    public void Changes_reach_the_disk_from_the_stores_own_thread_without_a_flush()
    {
        var s = Open();
        var writers = new List<Thread>();
        // The hook is handed the thread that writes and may run while the test thread goes on, so
        // the list is touched only under its lock, here and in the final check.
        s.OnWrite = t => { lock (writers) writers.Add(t); };
        s.SetInt("Level", 12);
        s.SetString("Skin", "Octupos_3");
        // No Flush is called in this test, so IsSaved can only become true through the store's own
        // writer.
        WaitFor(() => s.IsSaved, "the changes are on disk");
        var reopened = Reopen();
        Assert.Equal(12, reopened.GetInt("Level"));
        Assert.Equal("Octupos_3", reopened.GetString("Skin"));
        s.DeleteKey("Level");
        WaitFor(() => s.IsSaved, "the deletion is on disk");
        Assert.False(Reopen().HasKey("Level"));
        lock (writers)
        {
            Assert.NotEmpty(writers);
            Assert.DoesNotContain(Thread.CurrentThread, writers);
        }
    }

    [Fact]
    public void The_changes_of_one_moment_are_one_write_and_a_flush_waits_for_it()
    {
        var s = OpenHeld();
        // The loop makes 600 changes. The last pass, i = 199, leaves Coin at 199, Stamp at t199
        // and Key9 at 199, and Key0 last gets 190 before it is deleted.
        for (int i = 0; i < 200; i++)
        {
            s.SetInt("Coin", i);
            s.SetString("Stamp", "t" + i);
            s.SetInt("Key" + (i % 10), i);
        }
        s.DeleteKey("Key0");
        // The writer is held for an hour, so a count of 0 does not depend on how fast the loop
        // ran.
        Assert.Equal(0, s.WriteCount);
        Assert.False(s.IsSaved);
        s.Flush();
        Assert.Equal(1, s.WriteCount);
        Assert.True(s.IsSaved);
        var reopened = Reopen();
        Assert.Equal(199, reopened.GetInt("Coin"));
        Assert.Equal("t199", reopened.GetString("Stamp"));
        Assert.Equal(199, reopened.GetInt("Key9"));
        Assert.False(reopened.HasKey("Key0"));
        s.Flush(); // nothing new: no write
        s.SetInt("Coin", 199); // the value it has: no change
        s.Flush();
        Assert.Equal(1, s.WriteCount);
    }

    [Fact]
    public void Closing_the_store_writes_what_is_pending_and_refuses_later_changes()
    {
        var s = OpenHeld();
        s.SetInt("Coin", 77);
        s.SetString("Lang", "zh");
        // With the writer held for an hour, only Dispose itself can bring these two changes to the
        // disk.
        s.Dispose();
        Assert.True(s.IsSaved);
        Assert.Equal(77, Reopen().GetInt("Coin"));
        Assert.Equal("zh", Reopen().GetString("Lang"));
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("Coin", 1));
        Assert.Equal(77, s.GetInt("Coin")); // a refused change changes nothing
        s.Dispose(); // twice is fine
    }

    [Fact]
    public void A_scene_switch_and_the_worlds_shutdown_write_what_is_pending()
    {
        // This store is not opened through Open, because the host takes it over and closes it. The
        // last assertion of the test checks exactly that.
        var s = new FilePreferenceStore(folder, writeDelay: TimeSpan.FromHours(1));
        var host = new HeadlessHost(new HeadlessOptions { Preferences = s });
        try
        {
            host.World.Scenes.Register("Next", _ => { });
            Prefs.SetInt("Level", 4);
            host.World.Scenes.LoadScene("Next");
            // LoadScene only asks for the switch and the step carries it out. The hour's delay
            // rules the writer out, so the save must come from the switch.
            host.Step();
            Assert.True(s.IsSaved);
            Assert.Equal(4, Reopen().GetInt("Level"));
            // Prefs works on the current world's store, and this class has a world of its own as
            // well, so the host's world is made current before the second change.
            host.World.MakeCurrent();
            Prefs.SetInt("Level", 5);
        }
        finally
        {
            // Disposing the host is part of what is tested: the value 5 is still pending at this
            // point and has to be on disk afterwards.
            host.Dispose();
        }
        Assert.Equal(5, Reopen().GetInt("Level"));
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("Level", 6)); // the shutdown closed it
    }

    [Fact]
    public void Setters_allocate_nothing_once_the_store_is_warm()
    {
        var s = Open(writeDelay: TimeSpan.Zero); // the writer busy beside the setters
        // The key names are built before measuring, so their own allocation is not counted against
        // the setters. There are 40 of them, which is also the most times the measured action
        // below can run.
        var fresh = new string[40];
        for (int i = 0; i < fresh.Length; i++) fresh[i] = "New" + i;
        string[] langs = { "en", "zh" };
        int n = 0, next = 0;
        // One call covers an overwrite, a string swap, a delete followed by a re-add, and a key
        // going from number to string and back. The counter n makes each value differ from the one
        // before, so the store cannot skip the call as no change.
        Action change = () =>
        {
            n++;
            s.SetInt("Coin", n);
            s.SetString("Lang", langs[n & 1]);
            s.DeleteKey("Gone");
            s.SetInt("Gone", n);
            s.SetString("Coin", langs[n & 1]); // a key changing kind
            s.SetInt("Coin", n);
        };
        change(); // warm: every key made once
        long changing = Testing.AllocationWindow.Measure(change);
        s.SetInt("Warm", 1);
        // Arguments are evaluated left to right, so the first call stores 1 under New0, the second
        // 2 under New1, and so on.
        long newKey = Testing.AllocationWindow.Measure(() => s.SetInt(fresh[next++], next));
        // Empties the backlog first, so that the flush measured next has nothing to write.
        s.Flush();
        long flushOfNothing = Testing.AllocationWindow.Measure(() => s.Flush()); // the scene switch's, with the writer done
        Assert.Equal(0, changing);
        Assert.Equal(0, newKey);
        Assert.Equal(0, flushOfNothing);
    }

    public static TheoryData<string> WriteFailures() => new() { "the folder removed", "a folder where the temporary file goes", "a folder where the file goes" };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_failed_write_is_counted_and_reported_once_on_the_game_thread_and_the_game_goes_on(string failure)
    {
        var s = Open(writeDelay: TimeSpan.Zero);
        s.SetInt("Coin", 1);
        // This first save puts the folder and prefs.json in place, which the cases below then
        // delete or replace.
        s.Flush();
        // Each case blocks a different step of a save: creating the temporary file in a missing
        // folder, opening it where a folder stands, and moving it over a folder that is not empty.
        switch (failure)
        {
            case "the folder removed": Directory.Delete(folder, true); break;
            case "a folder where the temporary file goes": Directory.CreateDirectory(PrefsFile + ".tmp"); break;
            case "a folder where the file goes": File.Delete(PrefsFile); Directory.CreateDirectory(Path.Combine(PrefsFile, "inside")); break;
        }
        // This object carries failures from the store to the log when it is ticked. The test ticks
        // it by hand, so it decides when a report may appear.
        var reports = new SavedGameReports(s);
        s.SetInt("Coin", 2); // the writer thread meets the failure
        WaitFor(() => s.WriteFailures > 0, "the failure is counted");
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error); // not yet on the game thread
        reports.Tick(0f);
        s.SetInt("Coin", 3);
        s.Flush(); // the flush's own try fails too, without throwing
        reports.Tick(0f);
        // The writer's try and the flush's try make at least two failures. The writer may have
        // tried more often in between, so the count is a lower bound.
        Assert.True(s.WriteFailures >= 2, $"{s.WriteFailures} failures counted");
        Assert.False(s.IsSaved);
        Assert.Equal(3, s.GetInt("Coin")); // kept in memory
        // Two ticks and two or more failures still give a single error line, so a disk that stays
        // broken does not fill the log.
        var error = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("could not be saved to", error.Message);
        Assert.Contains(PrefsFile, error.Message);

        // the way clears: the next change is saved, and the log says so
        if (Directory.Exists(PrefsFile + ".tmp")) Directory.Delete(PrefsFile + ".tmp", true);
        if (Directory.Exists(PrefsFile)) Directory.Delete(PrefsFile, true);
        // Needed where the folder itself was removed. In the other two cases it exists and the
        // call does nothing.
        Directory.CreateDirectory(folder);
        s.SetInt("Coin", 4);
        s.Flush();
        Assert.True(s.IsSaved);
        // No tick comes between the flush and this check, so the message that saving works again
        // must not wait for one.
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("saved to") && l.Message.Contains("again"));
        Assert.Equal(4, Reopen().GetInt("Coin"));
    }

    [Fact]
    public void The_games_frames_bring_a_failed_write_to_the_games_log()
    {
        var s = new FilePreferenceStore(folder, writeDelay: TimeSpan.Zero);
        using var host = new HeadlessHost(new HeadlessOptions { Preferences = s });
        host.Step();
        // Delete throws if the folder is missing. No test code created it, so this line relies on
        // opening the store having done so.
        Directory.Delete(folder, true);
        Prefs.SetInt("Coin", 9);
        WaitFor(() => s.WriteFailures > 0, "the failure is counted");
        // The failure is already counted, and this step alone has to carry it into the host's log,
        // with no SavedGameReports ticked by hand.
        host.Step();
        Assert.Contains(host.Log!.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(PrefsFile, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"Coin\": 999, \"Lang\": \"zh\" }")] // complete: killed before the rename
    [InlineData("{ \"Coin\": 43, \"La")] // cut short: killed while writing
    [InlineData("")]
    public void A_temporary_file_left_by_a_crash_is_dropped_and_the_last_complete_state_loads(string leftover)
    {
        // The saved Coin is 100 while the leftovers hold 999 or a cut-off 43, so reading the
        // temporary file by mistake would show.
        var s = OpenHeld();
        s.SetInt("Coin", 100);
        s.SetString("Lang", "en");
        s.Dispose();
        File.WriteAllText(PrefsFile + ".tmp", leftover);

        var after = Reopen();
        Assert.Equal(100, after.GetInt("Coin"));
        Assert.Equal("en", after.GetString("Lang"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        // A leftover temporary file is deleted, not kept aside like a broken prefs.json, and the
        // player is not told of a damaged save.
        Assert.Null(after.MovedAsidePath);
        // A further save has to go through after the clean-up, and the old Coin must survive
        // beside the new key.
        after.SetInt("Gem", 1);
        after.Flush();
        Assert.Equal(100, Reopen().GetInt("Coin"));
        Assert.Equal(1, Reopen().GetInt("Gem"));
    }

    [Fact]
    public void A_process_stopped_by_a_signal_writes_what_was_pending()
    {
        // On other systems the test returns at once and passes without checking anything, since it
        // depends on the kill command and its TERM signal.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var child = Engine.Tests.TestProcess.Start("prefs-pending", folder);
        try
        {
            // The child prints ready after it has set Coin, so the change is surely pending when
            // the signal arrives.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            using (var term = System.Diagnostics.Process.Start("kill", new[] { "-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!) term.WaitForExit();
            // The child sleeps without end, so only the signal can make it exit. The time limit
            // turns an ignored signal into a failure.
            Assert.True(child.WaitForExit(10_000), "the child did not end on the signal");
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
        // The child's writer waits an hour, so 77 can only have been written on the way out.
        Assert.Equal(77, Reopen().GetInt("Coin"));
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_complete_state()
    {
        // The fixed seed repeats the same waits in each run, though where the child stands in its
        // work at the kill still varies.
        var rng = new Random(5);
        int lastRound = 0;
        // The eight children share one folder. Each reads the Round its predecessor left and
        // counts on from there, so one loss would show in a later pass.
        for (int kill = 0; kill < 8; kill++)
        {
            using var child = Engine.Tests.TestProcess.Start("prefs-writer", folder);
            try
            {
                // The child says ready only after flushing its first round. At least one new round
                // is therefore on disk before the kill, which is why round must exceed lastRound
                // below.
                Assert.Equal("ready", child.StandardOutput.ReadLine());
                Thread.Sleep(rng.Next(0, 40)); // it is in the middle of some write by now
            }
            finally
            {
                child.Kill();
                // The process must be gone before the folder is opened again, or it could still be
                // writing.
                child.WaitForExit();
            }

            var s = Reopen();
            Assert.Null(s.MovedAsidePath); // never an unreadable file
            int round = s.GetInt("Round");
            Assert.True(round > lastRound, $"round {round} after {lastRound}: the kill lost what was on disk");
            // the kill fell between the two writes of a round or after both, never inside one
            var blob = s.GetString("Blob");
            Assert.True(blob == Engine.Tests.TestProcess.Blob(round) || blob == Engine.Tests.TestProcess.Blob(round - 1), $"round {round} with a blob of another round");
            lastRound = round;
        }
    }

    [Theory]
    [InlineData("{ \"Coin\": 12, \"La")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_reported_and_the_store_starts_empty(string broken)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, broken);
        var s = Open(new FixedClock());
        Assert.False(s.HasKey("Coin"));
        var aside = Path.Combine(folder, "prefs.json.broken-20261222T193005Z");
        // The name is the file's own name, then .broken- and the clock's UTC time in compact form,
        // as FixedClock gives it.
        Assert.Equal(aside, s.MovedAsidePath);
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsFile));
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("prefs.json.broken-20261222T193005Z"));

        s.SetInt("Coin", 5);
        s.Flush();
        Assert.Equal(5, Reopen().GetInt("Coin"));

        // a second broken file in the same second gets its own name
        File.WriteAllText(PrefsFile, "garbage");
        var again = Open(new FixedClock());
        // The same clock gives the same name, so a -2 is added. The check after it shows that the
        // first file kept aside was not overwritten.
        Assert.Equal(aside + "-2", again.MovedAsidePath);
        Assert.Equal(broken, File.ReadAllText(aside));
    }

    /// <summary>Puts something that is not a readable saved game at prefs.json.</summary>
    private void PlantUnreadable(string kind)
    {
        Directory.CreateDirectory(folder);
        switch (kind)
        {
            // In UTF-8 the byte 0xC3 must be followed by a byte from 0x80 to 0xBF, and 0x28 is not
            // one. The bytes around it form a proper JSON object, so the encoding alone is at
            // fault.
            case "invalid UTF-8": File.WriteAllBytes(PrefsFile, new byte[] { (byte)'{', (byte)'"', (byte)'K', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' }); break;
            case "a folder": Directory.CreateDirectory(Path.Combine(PrefsFile, "inside")); break;
            // Opening a pipe for reading blocks until someone writes to it, so a store that simply
            // opened the file would never return.
            case "a named pipe": System.Diagnostics.Process.Start("mkfifo", PrefsFile)!.WaitForExit(); break;
            case "too big":
                using (var f = File.Create(PrefsFile))
                {
                    f.Write("{ \"Pad\": \""u8);
                    // The padding alone is as long as the limit, and the 13 bytes around it take
                    // the file over.
                    f.Write(new byte[FilePreferenceStore.MaxFileBytes]);
                    f.Write("\" }"u8);
                }
                break;
        }
    }

    [Theory]
    [InlineData("invalid UTF-8", "not valid UTF-8")]
    [InlineData("a folder", "it is a folder")]
    [InlineData("a named pipe", "not a regular file")]
    [InlineData("too big", "more than a saved game can be")]
    public void Anything_but_a_readable_saved_game_is_reported_kept_aside_and_never_hangs_the_start(string kind, string said)
    {
        if (kind == "a named pipe" && !OperatingSystem.IsLinux()) return;
        PlantUnreadable(kind);
        FilePreferenceStore? s = null;
        // Opening runs on a second thread so that a hang fails the Join below instead of stopping
        // the test run, and as a background thread it cannot keep the process alive. The world is
        // made current there first, so the store's warnings reach the log this test reads.
        var open = new Thread(() => { world.MakeCurrent(); s = new FilePreferenceStore(folder, clock: new FixedClock()); }) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(TimeSpan.FromSeconds(10)), "opening the store hung");
        world.MakeCurrent();
        Assert.NotNull(s);
        // Entered by hand because this store did not come from Open. Otherwise Dispose would not
        // close it.
        opened.Add(s);
        Assert.False(s.HasKey("K"));
        Assert.NotNull(s.MovedAsidePath);
        // What is kept aside has the kind of what was found, so for the folder case it is a
        // directory.
        Assert.True(File.Exists(s.MovedAsidePath) || Directory.Exists(s.MovedAsidePath), "nothing was kept aside");
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(said, StringComparison.Ordinal) && l.Message.Contains(s.MovedAsidePath!, StringComparison.Ordinal));
        s.SetInt("Coin", 5);
        s.Flush();
        Assert.Equal(5, Reopen().GetInt("Coin"));
    }

    [Fact]
    public void A_value_the_store_cannot_use_is_logged_and_only_its_key_falls_back_with_the_file_kept_as_it_was()
    {
        Directory.CreateDirectory(folder);
        // Coin is not whole, Big exceeds the largest int, 2147483647, and Flag is neither number
        // nor string. Level is a valid string that the test later asks for as a number.
        const string text = """{ "Coin": 1.5, "Gem": 4, "Lang": "zh", "Big": 99999999999, "Flag": true, "Level": "7" }""";
        File.WriteAllText(PrefsFile, text);
        var s = Open(new FixedClock());
        Assert.Equal(4, s.GetInt("Gem"));
        Assert.Equal("zh", s.GetString("Lang"));
        Assert.Equal(7, s.GetInt("Coin", 7));
        Assert.Equal(7, s.GetInt("Big", 7));
        Assert.Equal(7, s.GetInt("Flag", 7));
        // Although Gem and Lang were usable, the whole text is kept aside, so the values that were
        // dropped can still be recovered.
        Assert.Equal(text, File.ReadAllText(Path.Combine(folder, "prefs.json.broken-20261222T193005Z")));
        foreach (var key in new[] { "'Coin'", "'Big'", "'Flag'" })
            Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal));

        // a string where a number belongs reads as the default and is said once, however often it is read
        Assert.Equal(1, s.GetInt("Level", 1));
        Assert.Equal(1, s.GetInt("Level", 1));
        Assert.Single(LogLines.Lines, l => l.Message.Contains("'Level' holds a string where a number belongs", StringComparison.Ordinal));
        Assert.Equal("", s.GetString("Gem"));
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("'Gem' holds a number where a string belongs", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_temporary_file_is_moved_aside_so_saves_work()
    {
        // The inner folder gives the obstacle contents, so the test can also check that they are
        // moved along and not deleted.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.json.tmp", "inside"));
        var s = Open(new FixedClock());
        s.SetInt("Coin", 5);
        s.Flush();
        Assert.Equal(5, Reopen().GetInt("Coin"));
        Assert.True(Directory.Exists(Path.Combine(folder, "prefs.json.tmp.broken-20261222T193005Z", "inside")));
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_data_folder_is_claimed_by_one_copy_at_a_time_and_free_again_once_it_lets_go()
    {
        Directory.CreateDirectory(folder);
        var first = DataFolderLock.Take(folder);
        // The second claim comes from the same process and is refused all the same, so the lock
        // does not count by process.
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder));
        Assert.Contains("is in use by another copy of the game", e.Message);
        first.Dispose();
        // Taking the lock again without an exception is the check here. It is released at once so
        // that the folder can be deleted.
        DataFolderLock.Take(folder).Dispose();
    }

    [Fact]
    public void The_Prefs_door_reads_the_worlds_store()
    {
        // Prefs is static and finds its store through the current world, so registering a memory
        // store there redirects it and keeps this test off the disk.
        world.SetService<IPreferenceStore>(new MemoryPreferenceStore());
        Prefs.SetInt("Coin", 3);
        Assert.Equal(3, Prefs.GetInt("Coin"));
        Assert.Equal(9, Prefs.GetInt("Gem", 9));
    }
}
