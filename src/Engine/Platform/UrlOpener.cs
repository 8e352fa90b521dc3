using System.Diagnostics;

namespace Drenchfall.Engine;

/// <summary>Which addresses the game may hand to the system: absolute http, https and mailto addresses only.</summary>
public static class UrlPolicy
{
    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return false;
        foreach (var ch in address)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0 && !address.StartsWith('-');
        if (uri.Scheme == Uri.UriSchemeMailto) return address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && address.Length > 7;
        return false;
    }
}

/// <summary>
/// Opens an address with the system's opener (xdg-open on Linux, open on macOS, explorer on
/// Windows). The address goes to the opener as one argument of its own (ArgumentList), never
/// through a shell, so nothing in it can be read as a command or an option.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> launch;

    public SystemUrlOpener() : this(Launch) { }

    /// <summary>With a stand-in for starting the process (tests).</summary>
    public SystemUrlOpener(Func<ProcessStartInfo, bool> launch) => this.launch = launch;

    public bool Open(string address)
    {
        if (!UrlPolicy.IsAllowed(address))
        {
            Log.Warning($"Refused to open {LogText.Quote(address)}: only http, https and mailto addresses are opened");
            return false;
        }
        try
        {
            return launch(StartInfoFor(address));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {LogText.Quote(address)}: {LogText.Escape(e.Message)}");
            return false;
        }
    }

    /// <summary>How the address is handed to this system's opener.</summary>
    public static ProcessStartInfo StartInfoFor(string address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(address);
        return psi;
    }

    private static bool Launch(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}

/// <summary>Records the addresses it is asked to open, under the same rules as the real one (tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public List<string> Refused { get; } = new();

    public bool Open(string address)
    {
        if (!UrlPolicy.IsAllowed(address)) { Refused.Add(address); return false; }
        Opened.Add(address);
        return true;
    }
}
