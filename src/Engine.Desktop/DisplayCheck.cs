using System.Runtime.InteropServices;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Whether a window can be opened here, asked before the native library is touched: with no display
/// to talk to, its window code brings the whole process down instead of returning an error. On
/// Windows and macOS there is always a desktop; elsewhere the X display named by DISPLAY must answer,
/// or the Wayland socket named by WAYLAND_DISPLAY must exist.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be opened, else why it cannot (one line).</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return "DISPLAY and WAYLAND_DISPLAY are unset";
        if (!string.IsNullOrEmpty(display))
        {
            var x = XDisplayProblem(display);
            if (x == null) return null;
            if (string.IsNullOrEmpty(wayland)) return x;
        }
        return WaylandProblem(wayland!);
    }

    private static IntPtr probe;
    private static delegate* unmanaged<IntPtr, int> closeProbe;

    /// <summary>Lets go of the connection the check made, once the window holds its own.</summary>
    public static void ReleaseProbe()
    {
        if (probe == IntPtr.Zero) return;
        closeProbe(probe);
        probe = IntPtr.Zero;
    }

    /// <summary>True when a window can be opened.</summary>
    public static bool Available() => Missing() == null;

    private static string? XDisplayProblem(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return "the X11 client library (libX11) is not installed";
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            if (probe != IntPtr.Zero) return null;
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"the X display {LogText.Quote(display)} (DISPLAY) does not answer";
            // Held until the window is open: an X server may reset when its last client leaves, and a
            // window asked for during that reset fails (and the native library goes down with it).
            probe = connection;
            closeProbe = close;
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 client library (libX11) has no XOpenDisplay";
        }
    }

    private static string? WaylandProblem(string wayland)
    {
        if (string.IsNullOrEmpty(wayland)) return "no display answers";
        var socket = Path.IsPathRooted(wayland)
            ? wayland
            : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "", wayland);
        return File.Exists(socket) ? null : $"the Wayland display {LogText.Quote(wayland)} (WAYLAND_DISPLAY) has no socket";
    }
}
