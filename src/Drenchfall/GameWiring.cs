using Drenchfall.Engine;

namespace Drenchfall;

// The two places where the executable meets the game and the desktop backend. They are partial
// methods: until a body is written (in this file), the calls compile to nothing, so the program
// builds and runs headless without either.
//
// Game:    static partial void ConfigureGame(GameWorld world, LaunchOptions o)
//              => Drenchfall.Game.GameSetup.Configure(world, new Drenchfall.Game.GameOptions
//                 { Level = o.Level, AdsReady = o.AdsReady, Autoplay = o.Autoplay });
// Desktop: static partial void RunDesktop(GameWorld world, LaunchOptions o, ref int exitCode)
//              => exitCode = Drenchfall.Engine.Desktop.DesktopRunner.Run(world, new DesktopOptions
//                 { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen,
//                   ScreenshotPath = o.ScreenshotPath, ExitAfterSeconds = o.ExitAfterSeconds });
public static partial class Program
{
    /// <summary>Lets the game register its services on the wired world, before the first scene loads.</summary>
    static partial void ConfigureGame(GameWorld world, LaunchOptions options);

    /// <summary>Runs the window until it closes; sets <paramref name="exitCode"/>.</summary>
    static partial void RunDesktop(GameWorld world, LaunchOptions options, ref int exitCode);
}
