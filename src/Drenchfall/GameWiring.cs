using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;
using Drenchfall.Game;

namespace Drenchfall;

// The two places where the executable meets the game and the desktop backend.
public static partial class Program
{
    /// <summary>Lets the game register its services on the wired world, before the first scene loads.</summary>
    private static void ConfigureGame(GameWorld world, LaunchOptions options)
        => GameSetup.Configure(world, new GameOptions { Level = options.Level, AdsReady = options.AdsReady, Autoplay = options.Autoplay, AutoplayStyle = options.AutoplayStyle, StartScreen = options.Screen });

    /// <summary>Runs the window until it closes; returns the exit code.</summary>
    private static int RunInWindow(GameWorld world, LaunchOptions options)
    {
        // While the logo fades in, the coming level is played in a throwaway world so that its code is
        // compiled (and its content files parsed) before the player's first level frame; the logo stays up
        // until it is done, for at most two seconds more. DRENCHFALL_WARMUP=0 leaves it out (to compare).
        if (Environment.GetEnvironmentVariable("DRENCHFALL_WARMUP") != "0") world.SetService(new LevelWarmUpRun(LevelWarmUp.Start(Constants.GetGameLevel())));
        // Meanwhile the rest of the game's code is compiled on another thread, so that code the level meets
        // only later (a piece, a screen, a feedback first seen seconds into play) does not stall a frame of
        // play for the compiler. DRENCHFALL_AHEAD=0 leaves it out (to compare).
        if (Environment.GetEnvironmentVariable("DRENCHFALL_AHEAD") != "0")
            AheadCompiler.Start([.. AheadCompiler.EngineAssemblies, typeof(GameSetup).Assembly, typeof(DesktopRunner).Assembly, typeof(Program).Assembly], world.LogSink);
        int exitCode = DesktopRunner.Run(world, new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.ScreenshotPath,
            EarlyScreenshotPath = options.EarlyScreenshotPath,
            EarlyScreenshotSeconds = options.ScreenshotAtSeconds ?? 0,
            ExitAfterSeconds = options.ExitAfterSeconds ?? 0,
            ContentRoot = world.GetService<ResourceLoader>()?.Root,
            // DRENCHFALL_FIXED_FRAME=1: every frame is 1/60 s of game time however long it took to draw,
            // so a picture taken at a game time shows the same moment on a busy machine (the screenshot tool).
            FixedFrameTime = Environment.GetEnvironmentVariable("DRENCHFALL_FIXED_FRAME") == "1" ? 1f / 60f : 0f,
        });
        if (LevelWarmUp.LastResult != null) Log.Info($"Warm-up: {LevelWarmUp.LastResult}");
        return exitCode;
    }
}
