using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;

namespace Drenchfall.Desktop.Tests;

/// <summary>Window tests run one at a time, on one virtual X server.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection : ICollectionFixture<VirtualDisplay> { }

/// <summary>Without a display the desktop runner must say so and return 1 before touching raylib (which would crash the process).</summary>
[Collection("Window")]
public class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(":977", null, "the X display ':977' (DISPLAY) does not answer")]
    [InlineData(null, "no-such-wayland-9", "the Wayland display 'no-such-wayland-9' (WAYLAND_DISPLAY) has no socket")]
    public void Without_a_display_to_talk_to_the_window_does_not_open_and_the_run_returns_1(string? display, string? wayland, string why)
    {
        if (!OperatingSystem.IsLinux()) return; // other systems always have a desktop
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        string? oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = new StringWriter();
        var oldError = Console.Error;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Console.SetError(error);
            Assert.Equal(why, DisplayCheck.Missing());
            using var world = new GameWorld();
            Assert.Equal(1, DesktopRunner.Run(world, new DesktopOptions()));
            Assert.Contains($"No display is available ({why})", error.ToString());
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }
}
