using Drenchfall.Engine;

namespace Drenchfall;

// The places where the executable meets the game and the desktop backend.
//
// ConfigureGame is a partial method without a body for now: the call compiles to nothing until the
// game's setup is wired in here, as
//     static partial void ConfigureGame(GameWorld world, LaunchOptions o)
//         => Drenchfall.Game.GameSetup.Configure(world, new Drenchfall.Game.GameOptions
//            { Level = o.Level, AdsReady = o.AdsReady, Autoplay = o.Autoplay });
//
// RunDesktop is the only code that touches the desktop backend; a headless run never calls it, so
// the backend's assembly (and raylib) is never loaded then.
public static partial class Program
{
    /// <summary>Lets the game register its services on the wired world, before the first scene loads.</summary>
    static partial void ConfigureGame(GameWorld world, LaunchOptions options);

    /// <summary>Runs the window until it closes; sets <paramref name="exitCode"/>.</summary>
    static partial void RunDesktop(GameWorld world, LaunchOptions options, ref int exitCode);

    static partial void RunDesktop(GameWorld world, LaunchOptions o, ref int exitCode)
        => exitCode = Drenchfall.Engine.Desktop.DesktopRunner.Run(world, new Drenchfall.Engine.Desktop.DesktopOptions
        {
            Width = o.Width,
            Height = o.Height,
            Fullscreen = o.Fullscreen,
            ScreenshotPath = o.ScreenshotPath,
            ExitAfterSeconds = o.ExitAfterSeconds ?? 0,
            ContentRoot = world.GetService<ResourceLoader>()?.Root,
        });
}
