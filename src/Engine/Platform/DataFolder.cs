namespace Drenchfall.Engine;

/// <summary>
/// The persistent data folder (preferences and the log). By default the user's data folder:
/// $XDG_DATA_HOME/Drenchfall or ~/.local/share/Drenchfall on Linux, %APPDATA%\Drenchfall on
/// Windows, ~/Library/Application Support/Drenchfall on macOS; <c>--data-dir</c> chooses another.
/// The folder is created when missing.
/// </summary>
public sealed class DataFolder : IDataFolder
{
    public const string AppName = "Drenchfall";

    public string Path { get; }

    /// <summary>The folder at <paramref name="path"/>, made when missing; an IOException names it when it cannot be had.</summary>
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            if (File.Exists(Path)) throw new IOException("a file of that name is in the way");
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"The data folder '{Path}' cannot be used: {e.Message}", e);
        }
    }

    /// <summary>The user's data folder for the game (not created).</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppName);
        return System.IO.Path.Combine(home, ".local", "share", AppName);
    }

    public static DataFolder Default() => new(DefaultPath());
}
