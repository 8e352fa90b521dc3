/*
 * Takes a run from command-line arguments to an exit code in stages, any of which can end it
 * early. Main passes parsed options to Run, which checks for a display, builds the world,
 * configures it and only then loads the first scene. Control then goes to a windowed or a headless
 * frame loop, whose result becomes the exit code.
 */
using Drenchfall.Engine;

namespace Drenchfall;

/// <summary>
/// The game's executable: reads the command line, wires a world with <see cref="EngineBootstrap"/>,
/// lets the game register its services, loads the first scene ("Boot") and runs it in a window or,
/// with --headless, without one.
/// </summary>
public static partial class Program
{
    public const string FirstScene = "Boot";
    public const float HeadlessFrameTime = 1f / 60f;

    public static int Main(string[] args)
    {
        // Null options mean there is nothing to run, and the reader's own exit code is returned.
        var (options, exitCode) = new CommandLine().Read(args, Console.Out, Console.Error);
        return options == null ? exitCode : Run(options);
    }

    public static int Run(LaunchOptions options)
    {
        // Headless runs skip this check, so they work without a display. On X11 a successful check
        // holds its connection open until DesktopRunner has its window.
        if (!options.Headless && Engine.Desktop.DisplayCheck.Missing() is { } why)
        {
            Console.Error.WriteLine($"No display found ({why}): run with --headless or under a display server");
            return 1;
        }
        GameWorld world;
        try
        {
            world = EngineBootstrap.CreateWorld(new EngineOptions
            {
                DataFolder = options.DataDir,
                LogToFile = true,
                MinimumLogLevel = options.LogLevel,
                Seed = options.Seed,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });
        }
        catch (Exception e) when (e is DirectoryNotFoundException or ContentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"drenchfall: {e.Message}");
            return 1;
        }
        // From here the world exists, so the finally block shuts it down on each return below,
        // including the missing-scene one.
        try
        {
            ConfigureGame(world, options);
            if (!world.Scenes.Exists(FirstScene))
            {
                Console.Error.WriteLine($"drenchfall: there is no first scene to run: content/{JsonSceneSource.Folder}/{FirstScene}.json is missing");
                return 1;
            }
            world.Scenes.LoadSceneNow(FirstScene);
            return options.Headless ? RunHeadless(world, options) : RunInWindow(world, options);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The game stopped on an error: {e}"); // kept in drenchfall.log for the bug report
            return 1;
        }
        finally
        {
            EngineBootstrap.Shutdown(world);
        }
    }

    /// <summary>Frames of 1/60 s as fast as the machine goes, until --exit-after seconds of game time or Ctrl+C.</summary>
    private static int RunHeadless(GameWorld world, LaunchOptions options)
    {
        if (options.ScreenshotPath != null) Log.Warning("--screenshot needs a window; ignored with --headless");
        // Rounds up to whole frames: 0.51 s is about 30.6 frames, so 31 run. Taking off 1e-4 first
        // keeps a quotient a hair above a whole number from adding a frame. Zero seconds runs
        // none.
        long frames = options.ExitAfterSeconds is { } s ? (long)Math.Ceiling(s / HeadlessFrameTime - 1e-4) : long.MaxValue;
        bool stop = false;
        // Cancelling the default Ctrl+C action keeps the process alive, so the current frame
        // finishes and the summary and shutdown still happen. The handler runs on another thread,
        // hence the volatile read in the loop.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long done = 0;
        try
        {
            for (; done < frames && !Volatile.Read(ref stop); done++) world.Frame(HeadlessFrameTime);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        Log.Info($"Ran {done} frames ({done * HeadlessFrameTime:0.##} s of game time) headless in {clock.Elapsed.TotalSeconds:0.##} s");
        // Steps that threw did not end the loop, so the count turns an otherwise complete run into
        // exit code 1.
        if (world.ExceptionCount > 0)
        {
            Log.Error($"{world.ExceptionCount} step(s) threw during the run; see the log");
            return 1;
        }
        return 0;
    }
}
