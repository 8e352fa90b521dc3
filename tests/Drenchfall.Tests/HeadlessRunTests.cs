namespace Drenchfall.Tests;

/// <summary>The executable end to end without a window: the real content, a fresh data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenchfall-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_headless_run_plays_for_the_asked_time_and_keeps_its_log_and_saved_game_in_the_data_folder()
    {
        var (options, _) = new CommandLine().Read(
            new[] { "--headless", "--exit-after", "1", "--data-dir", dataDir, "--seed", "77", "--level", "3", "--autoplay" },
            TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, Program.Run(options!));

        var log = File.ReadAllText(Path.Combine(dataDir, "drenchfall.log"));
        Assert.Contains("seed 77", log);
        Assert.Contains("Scene 'Boot' loaded", log);
        Assert.Contains("Ran 60 frames (1 s of game time) headless", log);
        Assert.DoesNotContain("[Error]", log);
        // --level is stored as the current level before the game boots
        Assert.Contains("\"PREF_GAME_LEVEL\": 3", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
    }

    [Fact]
    public void Without_a_display_a_windowed_run_says_so_and_returns_1()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems always have a desktop
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var oldError = Console.Error;
        var error = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);
            Assert.Equal(1, Program.Run(new LaunchOptions { DataDir = dataDir }));
            Assert.Contains("No display found", error.ToString());
            Assert.False(Directory.Exists(dataDir)); // nothing was started
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
