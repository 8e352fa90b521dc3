/*
 * Feeds argument arrays to CommandLine.Read and checks the launch options, the exit code and the
 * text written, without starting the game. The tests go through the private Read helper, which
 * captures both writers. Accepted input gives options and code 0, refused input gives null options
 * and code 2, and help gives null options with code 0. The last test also ties the option list to
 * README.md, so adding or renaming an option means editing the readme table too.
 */
using System.Text.RegularExpressions;

namespace Drenchfall.Tests;

/// <summary>The executable's command line: every option reads into the launch options, bad values are refused with exit code 2.</summary>
public class CommandLineTests
{
    private static (LaunchOptions? Options, int Code, string Out, string Err) Read(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (options, code) = new CommandLine().Read(args, output, error);
        return (options, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_reads_into_the_launch_options()
    {
        // The negative seed is deliberate input: an explicit seed may be below zero, although one
        // the game picks itself is not.
        var (o, code, _, err) = Read("--data-dir", "saves", "--window", "720x1280", "--fullscreen", "--seed", "-17", "--level", "12",
            "--ads", "none", "--headless", "--exit-after", "2.5", "--screenshot", "shot.png", "--autoplay", "--log-level", "debug", "--screen", "levels");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        // Compares whole objects by value, so an option left out of this initializer must still
        // have its default after parsing.
        Assert.Equal(new LaunchOptions
        {
            DataDir = "saves",
            Width = 720,
            Height = 1280,
            Fullscreen = true,
            Seed = -17,
            Level = 12,
            AdsReady = false,
            Headless = true,
            ExitAfterSeconds = 2.5f,
            ScreenshotPath = "shot.png",
            Autoplay = true,
            LogLevel = Engine.LogLevel.Debug,
            Screen = "levels",
        }, o);
    }

    [Fact]
    public void Without_options_the_game_runs_in_a_portrait_window_with_ads_ready_and_a_seed_of_its_own()
    {
        var (o, code, _, _) = Read();
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.Equal((540, 960), (o!.Width, o.Height));
        Assert.True(o.AdsReady);
        Assert.Null(o.DataDir);
        Assert.Null(o.Level);
        Assert.Null(o.ExitAfterSeconds);
        Assert.False(o.Headless || o.Fullscreen || o.Autoplay);
        Assert.Equal(Engine.LogLevel.Info, o.LogLevel);
        Assert.True(o.Seed >= 0);
    }

    /// <summary>
    /// A null value passes the option alone, as the last word. 99999999999 is refused because it
    /// exceeds the int maximum of 2147483647. Names are matched by case: "debug" is accepted in the
    /// test above, while "DEBUG" is refused here. Where the third column holds a longer text, it
    /// pins part of the message as well as the option name.
    /// </summary>
    [Theory]
    [InlineData("--window", "50x50", "--window")]
    [InlineData("--window", "540*960", "--window")]
    [InlineData("--window", "540x", "--window")]
    [InlineData("--window", "20000x960", "--window")]
    [InlineData("--seed", "many", "--seed")]
    [InlineData("--seed", "99999999999", "--seed")]
    [InlineData("--level", "0", "--level")]
    [InlineData("--level", "-3", "--level")]
    [InlineData("--level", "2.5", "--level")]
    [InlineData("--ads", "maybe", "--ads")]
    [InlineData("--autoplay-style", "sideways", "--autoplay-style")]
    [InlineData("--screenshot-at", "0", "--screenshot-at")]
    [InlineData("--screenshot-at", "later", "--screenshot-at")]
    [InlineData("--exit-after", "0", "--exit-after")]
    [InlineData("--exit-after", "-1", "--exit-after")]
    [InlineData("--exit-after", "NaN", "--exit-after")]
    [InlineData("--exit-after", "soon", "--exit-after")]
    [InlineData("--data-dir", " ", "--data-dir")]
    [InlineData("--screenshot", "", "--screenshot")]
    [InlineData("--data-dir", null, "--data-dir")]
    [InlineData("--nozzle", null, "--nozzle")]
    [InlineData("--data-dir", "--headless", "--data-dir needs a value, but the next word is the option '--headless'")]
    [InlineData("--screenshot", "--autoplay", "--screenshot needs a value")]
    [InlineData("--screen", "options", "--screen")]
    [InlineData("--screen", "Settings", "--screen")]
    [InlineData("--log-level", "verbose", "--log-level")]
    [InlineData("--log-level", "DEBUG", "--log-level")]
    [InlineData("--log-level", null, "--log-level")]
    public void A_bad_value_gets_one_line_naming_the_option_and_exit_code_2(string option, string? value, string named)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        var (o, code, output, err) = Read(args);
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Empty pieces are dropped so that the closing line break does not count as a second line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    [Theory]
    [InlineData("idle", Game.AutopilotStyle.Idle)]
    [InlineData("left", Game.AutopilotStyle.Left)]
    [InlineData("right", Game.AutopilotStyle.Right)]
    public void An_autoplay_style_turns_the_autoplay_on(string name, Game.AutopilotStyle style)
    {
        // The style is given without --autoplay, so autoplay can only have come from the style
        // option.
        var (o, code, _, _) = Read("--autoplay-style", name);
        Assert.Equal(0, code);
        Assert.True(o!.Autoplay);
        Assert.Equal(style, o.AutoplayStyle);
    }

    [Fact]
    public void A_second_picture_is_named_after_the_first_and_needs_it()
    {
        // The time goes between the file name and its extension and the folder is kept: lose.png
        // at 11.5 becomes lose-at-11.5.png in shots.
        var (o, code, _, _) = Read("--screenshot", Path.Combine("shots", "lose.png"), "--screenshot-at", "11.5");
        Assert.Equal(0, code);
        Assert.Equal(Path.Combine("shots", "lose-at-11.5.png"), o!.EarlyScreenshotPath);
        var (none, refused, _, err) = Read("--screenshot-at", "3");
        Assert.Null(none);
        Assert.Equal(2, refused);
        Assert.Contains("--screenshot-at needs --screenshot", err);
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused()
    {
        // GetTempPath returns a path ending in a separator, so there is no file name part to write
        // to.
        var (_, code, _, err) = Read("--screenshot", Path.GetTempPath());
        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs a file name", err);
    }

    [Fact]
    public void Help_lists_every_option_and_the_readme_documents_each_of_them()
    {
        var (o, code, output, _) = Read("--help");
        Assert.Null(o);
        Assert.Equal(0, code);
        // Reads the names from the parser itself, so a new option is covered without editing this
        // test. --version is left out, so a readme row for it would make the final comparison
        // fail.
        var options = new CommandLine().Root.Options.Select(x => x.Name).Where(n => n.StartsWith("--") && n != "--version").ToList();
        Assert.Contains("--help", options);
        Assert.Contains("--autoplay-style", options);
        Assert.Contains("--screen", options);
        Assert.Contains("--log-level", options);
        foreach (var name in options) Assert.Contains(name, output);

        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // Takes only the first name in a table row that opens with a pipe, a space and a backtick;
        // options mentioned in running text or later in a row do not count as documented.
        var documented = Regex.Matches(readme, @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();
        // Both sides are sorted because only the names matter, not their order. It fails in both
        // directions: for an option without a row and for a row without an option.
        Assert.Equal(options.OrderBy(n => n), documented.OrderBy(n => n));
    }

    private static string RepoRoot()
    {
        // Tests run from a build output folder, so this climbs from there until a folder holds the
        // solution file. Parent is null at the drive root, which ends the loop and leads to the
        // exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Drenchfall.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Drenchfall.sln above " + AppContext.BaseDirectory);
    }
}
