/*
 * Covers the small services between the game and the operating system: opening addresses, device
 * language, log file, data folder and clock. No browser is started, because SystemUrlOpener
 * receives a delegate in place of the real process start. The opener reports refusals through the
 * log of the current world, so each test has a world with a MemoryLogSink to read them from. Tests
 * that change the culture or an environment variable put the old value back in a finally block, as
 * other tests share them.
 */
using System.Diagnostics;
using System.Globalization;

namespace Drenchfall.Engine.Tests.Hosting;

public class PlatformServiceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenchfall-platform-" + Guid.NewGuid().ToString("N"));
    private readonly GameWorld world = new(1) { LogSink = new MemoryLogSink() };

    public void Dispose()
    {
        world.Dispose();
        // Many tests here never create the folder; deleting it then throws
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/A", true)]
    [InlineData("mailto:help@example.com?subject=Hi", true)]
    [InlineData("https://example.com/a;b$(touch${IFS}x)&c|d`e`", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("mailto:", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nrm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_addresses_are_opened(string address, bool allowed)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(psi => { started.Add(psi); return true; });
        Assert.Equal(allowed, opener.Open(address));
        // A refused address must not reach the process start at all, not just return false.
        Assert.Equal(allowed ? 1 : 0, started.Count);
        if (allowed)
        {
            var psi = started[0];
            Assert.False(psi.UseShellExecute);
            Assert.Equal(new[] { address }, psi.ArgumentList); // one argument, untouched
            // ProcessStartInfo allows either Arguments or ArgumentList; with both filled, the
            // start throws.
            Assert.Equal("", psi.Arguments);
            Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        }
        else Assert.True(((MemoryLogSink)world.LogSink).Contains("Refused to open"));

        // The recording opener follows the same rule, so a test that uses it also notices an
        // address the real one would refuse.
        var recording = new RecordingUrlOpener();
        Assert.Equal(allowed, recording.Open(address));
        Assert.Equal(allowed ? new[] { address } : Array.Empty<string>(), recording.Opened);
    }

    [Fact]
    public void A_missing_system_opener_is_reported_not_thrown()
    {
        // Process.Start throws this exception when the program to run is not installed.
        var opener = new SystemUrlOpener(_ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        Assert.False(opener.Open("https://example.com"));
        Assert.True(((MemoryLogSink)world.LogSink).Contains("Could not open 'https://example.com'"));
    }

    [Fact]
    public void The_device_language_follows_the_interface_culture()
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("zh-TW");
            Assert.Equal("zh-TW", new SystemDeviceInfo().CultureName);
            // The invariant culture stands for no language, so the service falls back to en-US.
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Assert.Equal("en-US", new SystemDeviceInfo().CultureName);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
        Assert.Equal("ja-JP", new FixedDeviceInfo("ja-JP").CultureName);
    }

    [Fact]
    public void The_log_goes_to_the_console_sink_and_to_drenchfall_log_and_keeps_the_previous_run()
    {
        var console = new MemoryLogSink();
        // With the time fixed, the whole line can be compared, its time stamp included.
        var clock = new FixedClock(new DateTime(2026, 12, 22, 19, 30, 5, DateTimeKind.Utc));
        using (var first = new FileLogSink(folder, clock, console))
            first.Write(LogLevel.Info, "first run");
        // Opening the log a second time moves the earlier file to drenchfall.log.1; the new file
        // starts empty, which is why its entire text can equal one line.
        using (var sink = new FileLogSink(folder, clock, console))
        {
            sink.Write(LogLevel.Warning, "tank full");
            sink.Write(LogLevel.Debug, "hidden below the minimum level");
            sink.Flush();
            var text = File.ReadAllText(Path.Combine(folder, "drenchfall.log"));
            Assert.Equal("2026-12-22T19:30:05.000Z [Warning] tank full" + Environment.NewLine, text);
        }
        Assert.Contains("first run", File.ReadAllText(Path.Combine(folder, "drenchfall.log.1")));
        // Both sinks were given the same console, so it holds both runs; the Debug line is missing
        // here as well as in the file.
        Assert.Equal(new[] { "first run", "tank full" }, console.Lines.Select(l => l.Message));
    }

    [Fact]
    public void The_default_data_folder_is_the_users_data_folder()
    {
        // XDG_DATA_HOME is a convention of Linux and similar systems, so there is nothing to check
        // on the other two.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Drenchfall", DataFolder.DefaultPath());
            // Null removes the variable, which leads to the fallback below the user's home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Drenchfall"), DataFolder.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
        // The constructor makes the folder along with its missing parent.
        var made = new DataFolder(Path.Combine(folder, "nested", "data"));
        Assert.True(Directory.Exists(made.Path));
    }

    [Fact]
    public void The_fixed_clock_moves_only_when_told()
    {
        var clock = new FixedClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(new DateTime(2026, 1, 1, 3, 0, 0, DateTimeKind.Utc), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, new SystemClock().UtcNow.Kind);
    }
}
