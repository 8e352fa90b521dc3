namespace Drenchfall.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenchfall-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly GameWorld world = new(1) { LogSink = new MemoryLogSink() };
    private MemoryLogSink LogLines => (MemoryLogSink)world.LogSink;

    private sealed class FixedClock : IClock
    {
        public DateTime UtcNow => new(2026, 12, 22, 19, 30, 5, DateTimeKind.Utc);
    }

    public void Dispose()
    {
        world.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string PrefsFile => Path.Combine(folder, "prefs.json");

    public static IEnumerable<object[]> Stores()
    {
        yield return new object[] { "memory" };
        yield return new object[] { "file" };
    }

    private IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(folder);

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
        s.SetInt("Lang", 3);
        Assert.Equal(3, s.GetInt("Lang"));
        Assert.Equal("", s.GetString("Lang"));
        s.DeleteKey("Coin");
        Assert.False(s.HasKey("Coin"));
        Assert.Equal(1, s.GetInt("Coin", 1));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once()
    {
        var s = new FilePreferenceStore(folder);
        s.SetInt("Level", 12);
        s.SetString("Skin", "Octupos_3");
        var reopened = new FilePreferenceStore(folder);
        Assert.Equal(12, reopened.GetInt("Level"));
        Assert.Equal("Octupos_3", reopened.GetString("Skin"));
        s.DeleteKey("Level");
        Assert.False(new FilePreferenceStore(folder).HasKey("Level"));
    }

    [Fact]
    public void A_crash_before_the_new_file_replaces_the_old_leaves_the_last_complete_state()
    {
        var s = new FilePreferenceStore(folder);
        s.SetInt("Coin", 100);
        s.SetString("Lang", "en");
        s.BeforeCommit = () => throw new ProcessKilled();
        Assert.Throws<ProcessKilled>(() => s.SetInt("Coin", 999));
        Assert.True(File.Exists(PrefsFile + ".tmp")); // the new state never got past the temporary file

        var after = new FilePreferenceStore(folder);
        Assert.Equal(100, after.GetInt("Coin"));
        Assert.Equal("en", after.GetString("Lang"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Null(after.MovedAsidePath);
    }

    [Fact]
    public void A_truncated_temporary_file_left_by_a_kill_is_ignored()
    {
        var s = new FilePreferenceStore(folder);
        s.SetInt("Coin", 42);
        File.WriteAllText(PrefsFile + ".tmp", "{ \"Coin\": 43, \"La");
        var after = new FilePreferenceStore(folder);
        Assert.Equal(42, after.GetInt("Coin"));
        after.SetInt("Gem", 1);
        Assert.Equal(42, new FilePreferenceStore(folder).GetInt("Coin"));
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_complete_state()
    {
        var rng = new Random(5);
        int lastRound = 0;
        for (int kill = 0; kill < 8; kill++)
        {
            using var child = Engine.Tests.TestProcess.Start("prefs-writer", folder);
            try
            {
                Assert.Equal("ready", child.StandardOutput.ReadLine());
                Thread.Sleep(rng.Next(0, 40)); // it is in the middle of some write by now
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }

            var s = new FilePreferenceStore(folder);
            Assert.Null(s.MovedAsidePath); // never an unreadable file
            int round = s.GetInt("Round");
            Assert.True(round > lastRound, $"round {round} after {lastRound}: the kill lost what was on disk");
            // the kill fell between the two writes of a round or after both, never inside one
            var blob = s.GetString("Blob");
            Assert.True(blob == Engine.Tests.TestProcess.Blob(round) || blob == Engine.Tests.TestProcess.Blob(round - 1), $"round {round} with a blob of another round");
            lastRound = round;
        }
    }

    private sealed class ProcessKilled : Exception { }

    [Theory]
    [InlineData("{ \"Coin\": 12, \"La")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_reported_and_the_store_starts_empty(string broken)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, broken);
        var s = new FilePreferenceStore(folder, clock: new FixedClock());
        Assert.False(s.HasKey("Coin"));
        var aside = Path.Combine(folder, "prefs.json.broken-20261222T193005Z");
        Assert.Equal(aside, s.MovedAsidePath);
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsFile));
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("prefs.json.broken-20261222T193005Z"));

        s.SetInt("Coin", 5);
        Assert.Equal(5, new FilePreferenceStore(folder).GetInt("Coin"));

        // a second broken file in the same second gets its own name
        File.WriteAllText(PrefsFile, "garbage");
        var again = new FilePreferenceStore(folder, clock: new FixedClock());
        Assert.Equal(aside + "-2", again.MovedAsidePath);
        Assert.Equal(broken, File.ReadAllText(aside));
    }

    /// <summary>Puts something that is not a readable saved game at prefs.json.</summary>
    private void PlantUnreadable(string kind)
    {
        Directory.CreateDirectory(folder);
        switch (kind)
        {
            case "invalid UTF-8": File.WriteAllBytes(PrefsFile, new byte[] { (byte)'{', (byte)'"', (byte)'K', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' }); break;
            case "a folder": Directory.CreateDirectory(Path.Combine(PrefsFile, "inside")); break;
            case "a named pipe": System.Diagnostics.Process.Start("mkfifo", PrefsFile)!.WaitForExit(); break;
            case "too big":
                using (var f = File.Create(PrefsFile))
                {
                    f.Write("{ \"Pad\": \""u8);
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
        var open = new Thread(() => { world.MakeCurrent(); s = new FilePreferenceStore(folder, clock: new FixedClock()); }) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(TimeSpan.FromSeconds(10)), "opening the store hung");
        world.MakeCurrent();
        Assert.NotNull(s);
        Assert.False(s.HasKey("K"));
        Assert.NotNull(s.MovedAsidePath);
        Assert.True(File.Exists(s.MovedAsidePath) || Directory.Exists(s.MovedAsidePath), "nothing was kept aside");
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(said, StringComparison.Ordinal) && l.Message.Contains(s.MovedAsidePath!, StringComparison.Ordinal));
        s.SetInt("Coin", 5);
        Assert.Equal(5, new FilePreferenceStore(folder).GetInt("Coin"));
    }

    [Fact]
    public void A_value_the_store_cannot_use_is_logged_and_only_its_key_falls_back_with_the_file_kept_as_it_was()
    {
        Directory.CreateDirectory(folder);
        const string text = """{ "Coin": 1.5, "Gem": 4, "Lang": "zh", "Big": 99999999999, "Flag": true, "Level": "7" }""";
        File.WriteAllText(PrefsFile, text);
        var s = new FilePreferenceStore(folder, clock: new FixedClock());
        Assert.Equal(4, s.GetInt("Gem"));
        Assert.Equal("zh", s.GetString("Lang"));
        Assert.Equal(7, s.GetInt("Coin", 7));
        Assert.Equal(7, s.GetInt("Big", 7));
        Assert.Equal(7, s.GetInt("Flag", 7));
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
        Directory.CreateDirectory(Path.Combine(folder, "prefs.json.tmp", "inside"));
        var s = new FilePreferenceStore(folder, clock: new FixedClock());
        s.SetInt("Coin", 5);
        Assert.Equal(5, new FilePreferenceStore(folder).GetInt("Coin"));
        Assert.True(Directory.Exists(Path.Combine(folder, "prefs.json.tmp.broken-20261222T193005Z", "inside")));
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_data_folder_is_claimed_by_one_copy_at_a_time_and_free_again_once_it_lets_go()
    {
        Directory.CreateDirectory(folder);
        var first = DataFolderLock.Take(folder);
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder));
        Assert.Contains("is in use by another copy of the game", e.Message);
        first.Dispose();
        DataFolderLock.Take(folder).Dispose();
    }

    [Fact]
    public void The_Prefs_door_reads_the_worlds_store()
    {
        world.SetService<IPreferenceStore>(new MemoryPreferenceStore());
        Prefs.SetInt("Coin", 3);
        Assert.Equal(3, Prefs.GetInt("Coin"));
        Assert.Equal(9, Prefs.GetInt("Gem", 9));
    }
}
