namespace Drenchfall.Engine;

/// <summary>How <see cref="EngineBootstrap"/> wires a world. Anything left null gets the desktop default.</summary>
public class EngineOptions
{
    /// <summary>The content folder; null: DRENCHFALL_CONTENT, else found walking up from the program's folder.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The data folder (preferences, log); null: the user's data folder. Ignored for the preferences when <see cref="InMemoryPreferences"/>.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Keep preferences in memory only and write no files (tests).</summary>
    public bool InMemoryPreferences { get; set; }

    /// <summary>Write the log to drenchfall.log in the data folder as well as to the console.</summary>
    public bool LogToFile { get; set; }

    /// <summary>Lines below this level are left out of the console and the log file (default: info).</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Info;

    /// <summary>Where the log goes when not to a file; null: the console.</summary>
    public ILogSink? LogSink { get; set; }

    public int Seed { get; set; } = 1;
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public bool RethrowExceptions { get; set; }

    public IClock? Clock { get; set; }
    public IDeviceInfo? DeviceInfo { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    /// <summary>The preference store to use instead of the usual one; the world's shutdown flushes it (and disposes it when it is disposable).</summary>
    public IPreferenceStore? Preferences { get; set; }
}
