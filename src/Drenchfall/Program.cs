using System.CommandLine;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;
using Drenchfall.Game;

namespace Drenchfall;

/// <summary>The executable: reads the command line, wires the engine and the game, boots the first scene.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, the log and analytics (default: the user's data folder)" };
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT (default 540x960)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Run full screen" };
        var seed = new Option<int>("--seed") { Description = "Random seed", DefaultValueFactory = _ => 1 };
        var level = new Option<int?>("--level") { Description = "Store this level number before the boot" };
        var ads = new Option<string>("--ads") { Description = "Whether videos are always ready (ready) or never (none)", DefaultValueFactory = _ => "ready" };
        ads.AcceptOnlyFromAmong("ready", "none");
        var headless = new Option<bool>("--headless") { Description = "No window: frames of 1/60 s as fast as the machine allows" };
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after this many seconds of game time" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to this PNG file before quitting" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Play by itself (demos and screenshots)" };
        var root = new RootCommand("Drenchfall: steer the octopus, spray the water, reach the end line.")
        {
            dataDir, window, fullscreen, seed, level, ads, headless, exitAfter, screenshot, autoplay,
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Fail(parsed.Errors[0].Message);
        if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke();

        int width = 540, height = 960;
        var size = parsed.GetValue(window);
        if (size != null && !TryParseSize(size, out width, out height))
            return Fail($"--window: expected WIDTHxHEIGHT with sizes from 100 to 10000, got '{size}'");
        var lvl = parsed.GetValue(level);
        if (lvl is < 1) return Fail($"--level: the level number must be at least 1, got {lvl}");
        var after = parsed.GetValue(exitAfter);
        if (after is < 0 or double.NaN) return Fail($"--exit-after: expected a number of seconds of at least 0, got {after}");
        bool isHeadless = parsed.GetValue(headless);
        var shot = parsed.GetValue(screenshot);
        if (isHeadless && shot != null) return Fail("--screenshot needs a window; it cannot be used with --headless");
        if (!isHeadless && !DesktopRunner.DisplayAvailable()) return Fail("No display found: run under a desktop session or use --headless");

        GameWorld world;
        try
        {
            world = EngineBootstrap.CreateWorld(new EngineOptions
            {
                DataFolder = parsed.GetValue(dataDir),
                LogToFile = true,
                Seed = parsed.GetValue(seed),
                ScreenWidth = width,
                ScreenHeight = height,
            });
            GameSetup.Configure(world, new GameOptions
            {
                Level = lvl,
                AdsReady = parsed.GetValue(ads) == "ready",
                Autoplay = parsed.GetValue(autoplay),
            });
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail(e.Message);
        }

        try
        {
            world.Scenes.LoadSceneNow(GameSetup.BootScene);
            if (isHeadless) return RunHeadless(world, after);
            return DesktopRunner.Run(world, new DesktopOptions
            {
                Width = width,
                Height = height,
                Fullscreen = parsed.GetValue(fullscreen),
                ScreenshotPath = shot,
                ExitAfterSeconds = after ?? 0,
            });
        }
        finally
        {
            EngineBootstrap.Shutdown(world);
        }
    }

    private static int RunHeadless(GameWorld world, double? exitAfter)
    {
        const float frame = 1f / 60f;
        while (exitAfter == null || world.Time.UnscaledTimeAsDouble < exitAfter.Value) world.Frame(frame);
        return 0;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 10000 && height is >= 100 and <= 10000;
    }

    private static int Fail(string message)
    {
        var oneLine = string.Join(' ', message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Console.Error.WriteLine("drenchfall: " + oneLine);
        return 2;
    }
}
