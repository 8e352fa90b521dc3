using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;
using Drenchfall.Game;

namespace Drenchfall;

// The two places where the executable meets the game and the desktop backend.
public static partial class Program
{
    /// <summary>Lets the game register its services on the wired world, before the first scene loads.</summary>
    static partial void ConfigureGame(GameWorld world, LaunchOptions options);

    /// <summary>Runs the window until it closes; sets <paramref name="exitCode"/>.</summary>
    static partial void RunDesktop(GameWorld world, LaunchOptions options, ref int exitCode);

    static partial void ConfigureGame(GameWorld world, LaunchOptions options)
        => GameSetup.Configure(world, new GameOptions { Level = options.Level, AdsReady = options.AdsReady, Autoplay = options.Autoplay, AutoplayStyle = options.AutoplayStyle, StartScreen = options.Screen });

    static partial void RunDesktop(GameWorld world, LaunchOptions options, ref int exitCode)
        => exitCode = DesktopRunner.Run(world, new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.ScreenshotPath,
            ExitAfterSeconds = options.ExitAfterSeconds ?? 0,
            ContentRoot = world.GetService<ResourceLoader>()?.Root,
        });
}
