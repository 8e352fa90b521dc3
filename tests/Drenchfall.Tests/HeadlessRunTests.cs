/*
 * Runs the whole program in-process through Program.Run and checks its exit code, log, error
 * output and files. Options come either from a command line read by CommandLine or from a
 * LaunchOptions built in the test, and the results are then read back from drenchfall.log and
 * prefs.json under dataDir. xUnit makes a new instance for each test case, so each case has its
 * own folder, which Dispose removes. Console.Error and environment variables belong to the whole
 * process, so the tests that change them reset them in a finally block.
 */
namespace Drenchfall.Tests;

/// <summary>The executable end to end without a window: the real content, a fresh data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test cases and concurrent test runs apart. Nothing is created here: the run
    /// itself has to make the folder, and one test puts a file at this path instead.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenchfall-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a case that never made the folder, such
        // as the run without a display, passes through here quietly too.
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
        // At 60 frames per second of game time, the 1 s asked for gives exactly 60 frames; the 0.5
        // s run further down gives 30.
        Assert.Contains("Ran 60 frames (1 s of game time) headless", log);
        Assert.DoesNotContain("[Error]", log);
        // --level is stored as the current level before the game boots
        Assert.Contains("\"PREF_GAME_LEVEL\": 3", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
    }

    [Theory]
    [InlineData(null, false, true)]
    [InlineData("debug", true, true)]
    [InlineData("warning", false, false)]
    public void The_log_level_decides_which_lines_are_kept(string? level, bool debugLines, bool infoLines)
    {
        var args = new List<string> { "--headless", "--exit-after", "3", "--data-dir", dataDir, "--seed", "5", "--level", "2" };
        // The null row leaves the option out altogether, so it tests the default level: info lines
        // kept, debug lines dropped.
        if (level != null) args.AddRange(new[] { "--log-level", level });
        var (options, _) = new CommandLine().Read(args.ToArray(), TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, Program.Run(options!));
        var log = File.ReadAllText(Path.Combine(dataDir, "drenchfall.log"));
        // Comparing with the flag checks both directions: a line that should have been filtered
        // out fails the test just as a missing one does.
        Assert.Equal(debugLines, log.Contains("[Debug] lcj_index "));
        Assert.Equal(debugLines, log.Contains("[Debug] Level_2"));
        Assert.Equal(infoLines, log.Contains("[Info] Scene 'Boot' loaded"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named_in_one_line_and_the_run_returns_1()
    {
        // A file at the folder's own path makes creating the folder fail without any need to
        // change permissions.
        File.WriteAllText(dataDir, "a file where the folder should go");
        var oldError = Console.Error;
        var error = new StringWriter();
        try
        {
            Console.SetError(error);
            Assert.Equal(1, Program.Run(new LaunchOptions { Headless = true, ExitAfterSeconds = 0.1f, DataDir = dataDir }));
        }
        finally
        {
            Console.SetError(oldError);
            // Dispose deletes only a directory, so the file has to be removed here.
            File.Delete(dataDir);
        }
        // The whole trimmed output is compared, so an extra line or a stack trace would fail the
        // test.
        Assert.Equal($"drenchfall: The data folder '{dataDir}' cannot be used: a file of that name is in the way", error.ToString().Trim());
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_in_one_line_and_returns_1_leaving_the_save_alone()
    {
        Directory.CreateDirectory(dataDir);
        // The saved 14 differs from the Level = 3 asked for below, so a second copy that stored
        // its level before checking the lock would show up in the final file comparison.
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{ "PREF_GAME_LEVEL": 14 }""");
        var oldError = Console.Error;
        var error = new StringWriter();
        using (Engine.DataFolderLock.Take(dataDir)) // the first copy, still running
        {
            try
            {
                Console.SetError(error);
                Assert.Equal(1, Program.Run(new LaunchOptions { Headless = true, ExitAfterSeconds = 0.1f, DataDir = dataDir, Level = 3 }));
            }
            finally
            {
                Console.SetError(oldError);
            }
        }
        Assert.Equal($"drenchfall: The data folder '{dataDir}' is in use by another copy of the game: close that copy first, or give this one its own --data-dir", error.ToString().Trim());
        Assert.Equal("""{ "PREF_GAME_LEVEL": 14 }""", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        // once the first copy has gone, the folder is free
        Assert.Equal(0, Program.Run(new LaunchOptions { Headless = true, ExitAfterSeconds = 0.1f, DataDir = dataDir }));
    }

    /// <summary>Throws from its third frame on.</summary>
    public sealed class FaultyStep : Engine.Behaviour
    {
        private int frames;
        protected override void Update()
        {
            // Counting comes before the test, so frames 1 and 2 pass and frame 3 and those after
            // it throw.
            if (++frames >= 3) throw new InvalidOperationException("the probe broke");
        }
    }

    [Fact]
    public void A_headless_run_in_which_a_step_threw_goes_on_to_the_end_and_exits_with_1()
    {
        // the game's own content, with a first scene whose only object fails every frame from its third
        var content = dataDir + "-content";
        // This must come before the environment variable is redirected, so that it yields the real
        // content folder to link from.
        var real = Engine.ContentRoot.Find();
        // Scenes is a real directory rather than a link, so writing Boot.json below stays in the
        // temporary copy and does not reach the real content.
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(real))
            {
                var name = Path.GetFileName(entry);
                if (name == "Scenes") continue;
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(content, name), entry);
                else File.CreateSymbolicLink(Path.Combine(content, name), entry);
            }
            File.WriteAllText(Path.Combine(content, "Scenes", "Boot.json"), """{ "objects": [ { "name": "Probe", "components": [ { "type": "FaultyStep" } ] } ] }""");
            Environment.SetEnvironmentVariable(Engine.ContentRoot.EnvironmentVariable, content);
            Assert.Equal(1, Program.Run(new LaunchOptions { Headless = true, ExitAfterSeconds = 0.5f, DataDir = dataDir, Seed = 1 }));
            var log = File.ReadAllText(Path.Combine(dataDir, "drenchfall.log"));
            Assert.Contains("the probe broke", log);
            Assert.Contains("Ran 30 frames", log); // a fault does not stop the run
            // Frames 3 to 30 each throw once, and 30 − 2 = 28.
            Assert.Contains("28 step(s) threw during the run", log);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Engine.ContentRoot.EnvironmentVariable, null);
            // This folder lies beside dataDir, not in it, so Dispose would not remove it. The
            // recursive delete takes away the links, not what they point to.
            try { Directory.Delete(content, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(":977", "the X display ':977' (DISPLAY) does not answer")] // set, but no X server behind it
    public void Without_a_display_a_windowed_run_says_so_and_returns_1(string? displayValue, string why)
    {
        if (!OperatingSystem.IsLinux()) return; // other systems always have a desktop
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var oldError = Console.Error;
        var error = new StringWriter();
        try
        {
            // A null value deletes the variable, which is how the first row gets its unset
            // DISPLAY.
            Environment.SetEnvironmentVariable("DISPLAY", displayValue);
            // Cleared for both rows, so that a Wayland session on the test machine cannot supply a
            // display.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);
            Assert.Equal(1, Program.Run(new LaunchOptions { DataDir = dataDir }));
            Assert.Contains($"No display found ({why})", error.ToString());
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
