namespace Drenchfall.Engine;

/// <summary>
/// The key-value preference store: 32-bit integers and strings by key. Reading an absent key returns
/// the caller's default. A change may reach the disk a moment later; <see cref="Flush"/> waits for it.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Returns once every change made so far is kept (on disk for a store that keeps a file).</summary>
    void Flush() { }
}

/// <summary>The UTC clock.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

/// <summary>Device facts: the system language as a culture name ("en-US", "zh-Hans-CN", "zh-TW", ...).</summary>
public interface IDeviceInfo
{
    string CultureName { get; }
}

/// <summary>The application's persistent data folder.</summary>
public interface IDataFolder
{
    string Path { get; }
}

/// <summary>Opens an address in the system's browser or mail program (http, https and mailto only).</summary>
public interface IUrlOpener
{
    /// <summary>Returns false (and opens nothing) for an address that is not http, https or mailto.</summary>
    bool Open(string address);
}

/// <summary>Static door onto the current world's preference store.</summary>
public static class Prefs
{
    private static IPreferenceStore S => GameWorld.Current.RequireService<IPreferenceStore>();
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
