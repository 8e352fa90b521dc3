using System.Diagnostics;

namespace Drenchfall.Engine;

/// <summary>Saves a picture of the window: the next drawn frame is written as a PNG at the end of that frame.</summary>
public interface IScreenCapture
{
    void CaptureNextFrame(string path);
}

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Shows a folder of ours in the system's file browser.</summary>
public interface IFileBrowser
{
    /// <summary>False when the folder is missing or no file browser could be started.</summary>
    bool ShowFolder(string folder);
}

/// <summary>
/// Opens a folder with the system's file browser (xdg-open on Linux, open on macOS, explorer on
/// Windows). Only an existing, absolute folder is handed over, as one argument of its own and never
/// through a shell.
/// </summary>
public sealed class SystemFileBrowser : IFileBrowser
{
    private readonly Func<ProcessStartInfo, bool> launch;

    public SystemFileBrowser() : this(Launch) { }

    /// <summary>With a stand-in for starting the process (tests).</summary>
    public SystemFileBrowser(Func<ProcessStartInfo, bool> launch) => this.launch = launch;

    public bool ShowFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder) || !Directory.Exists(folder)) return false;
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        // A trailing separator keeps a folder whose name starts with '-' from reading as an option.
        psi.ArgumentList.Add(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar);
        try
        {
            return launch(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"No file browser could show the folder: {e.Message}");
            return false;
        }
    }

    private static bool Launch(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
