namespace Drenchfall.Desktop.Tests;

/// <summary>Where a window can be had: on a virtual X server when Xvfb is installed, else on the DISPLAY.</summary>
internal static class WindowAvailability
{
    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null; // other systems have a desktop
        if (FindOnPath("Xvfb") != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no window can be opened here: Xvfb is not installed and DISPLAY is unset";
    }
}

/// <summary>A test that opens a real window; reported as skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowAvailability.Missing() is { } why) Skip = why;
    }
}

/// <summary>A table of cases that open a real window; skipped, with the reason, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowAvailability.Missing() is { } why) Skip = why;
    }
}
