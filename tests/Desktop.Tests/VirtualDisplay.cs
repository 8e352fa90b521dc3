using System.Diagnostics;

namespace Drenchfall.Desktop.Tests;

/// <summary>
/// One virtual X server for every window test of a run. The server picks a free display number itself
/// and says which when it is ready to take windows, so test runs started at once on one machine
/// never pick the same one, and no wrapper script stands between a window's exit code and the test.
/// Where there is no virtual server to start, the windows go to the DISPLAY the tests were given.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;
    private readonly Task<string>? serverErrors;

    /// <summary>The X display (":N") windows open on; null where no display is needed (other systems) or none can be had.</summary>
    public string? Display { get; }

    /// <summary>Why no display could be had; null when one could.</summary>
    public string? Failure { get; }

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems have a desktop
        var xvfb = WindowAvailability.FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(Display)) Failure = WindowAvailability.Missing() ?? "Xvfb is not installed and DISPLAY is unset";
            return;
        }
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // The display number is written to standard output once the server accepts clients; it stays up
        // between windows (no reset when the last one closes, so the next cannot meet a server mid-reset).
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        try
        {
            server = Process.Start(psi)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Failure = $"Xvfb could not be started: {e.Message}";
            return;
        }
        serverErrors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result?.Trim(), out int n))
        {
            Failure = "Xvfb did not say which display it serves within 60 s" + (server.HasExited ? $" (it exited with {server.ExitCode}: {Errors()})" : "");
            Stop();
            return;
        }
        Display = ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private string Errors() => serverErrors is { IsCompleted: true } t ? t.Result.Trim() : "";

    /// <summary>Why the server is not there any more (it crashed under a test), or null while it runs.</summary>
    public string? Gone() => server is { HasExited: true } ? $"the virtual X server on {Display} exited with {server.ExitCode}: {Errors()}" : null;

    private void Stop()
    {
        if (server == null) return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    public void Dispose() => Stop();
}
