using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;

namespace Drenchfall.Desktop.Tests;

[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection { }

/// <summary>Without a display the desktop runner must say so and return 1 before touching raylib (which would crash the process).</summary>
[Collection("Window")]
public class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_window_does_not_open_and_the_run_returns_1()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems always have a desktop
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = new StringWriter();
        var oldError = Console.Error;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);
            Assert.False(DesktopRunner.DisplayAvailable());
            using var world = new GameWorld();
            Assert.Equal(1, DesktopRunner.Run(world, new DesktopOptions()));
            Assert.Contains("No display", error.ToString());
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "wayland-0");
            Assert.True(DesktopRunner.DisplayAvailable());
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
