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

    static partial void ConfigureGame(GameWorld world, LaunchOptions o)
        => GameSetup.Configure(world, new GameOptions { Level = o.Level, AdsReady = o.AdsReady, Autoplay = o.Autoplay });

    static partial void RunDesktop(GameWorld world, LaunchOptions o, ref int exitCode)
        => exitCode = DesktopRunner.Run(world, new DesktopOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            ScreenshotPath = o.ScreenshotPath,
            ExitAfterSeconds = o.ExitAfterSeconds ?? 0,
        });
}
