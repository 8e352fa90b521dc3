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
    [InlineData("{ \"Coin\": 1.5 }")]
    [InlineData("{ \"Coin\": 99999999999 }")]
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

    [Fact]
    public void The_Prefs_door_reads_the_worlds_store()
    {
        world.SetService<IPreferenceStore>(new MemoryPreferenceStore());
        Prefs.SetInt("Coin", 3);
        Assert.Equal(3, Prefs.GetInt("Coin"));
        Assert.Equal(9, Prefs.GetInt("Gem", 9));
    }
}
