using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Desktop analytics: each call is appended as one JSON line to "analytics.jsonl" in the data folder
/// (kept in memory too). The device id is a random id made once and kept in "analytics_device_id".
/// The app key is handed to <see cref="Start"/> but never written to the file or the log.
/// </summary>
public sealed class FileAnalytics : IAnalyticsService
{
    public const string EventsFileName = "analytics.jsonl";
    public const string DeviceIdFileName = "analytics_device_id";

    private readonly string? folder;
    private string? deviceId;

    /// <summary>Every line written, in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>True between <see cref="Start"/> and <see cref="End"/>.</summary>
    public bool Running { get; private set; }
    public bool HasAppKey { get; private set; }

    public FileAnalytics(string? dataFolder) => folder = dataFolder;

    public string DeviceId => deviceId ??= LoadOrMakeDeviceId();

    public void Start(string appKey, string channel)
    {
        Running = true;
        HasAppKey = !string.IsNullOrEmpty(appKey);
        Write(new { call = "start", channel, hasAppKey = HasAppKey });
    }

    public void End()
    {
        Running = false;
        Write(new { call = "end" });
    }

    public void SetAccount(string accountId) => Write(new { call = "account", id = accountId });
    public void SetAccountTypeAnonymous() => Write(new { call = "accountType", type = "anonymous" });
    public void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters) => Write(new { call = "event", name, parameters });
    public void MissionCompleted(string missionId) => Write(new { call = "mission", id = missionId });

    private void Write(object record)
    {
        var line = JsonSerializer.Serialize(record);
        Lines.Add(line);
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(System.IO.Path.Combine(folder, EventsFileName), line + "\n");
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics: could not append to {EventsFileName}: {e.Message}");
        }
    }

    private string LoadOrMakeDeviceId()
    {
        string? file = folder == null ? null : System.IO.Path.Combine(folder, DeviceIdFileName);
        if (file != null && File.Exists(file))
        {
            var kept = File.ReadAllText(file).Trim();
            if (kept.Length > 0) return kept;
        }
        var made = Guid.NewGuid().ToString("N");
        if (file != null)
        {
            Directory.CreateDirectory(folder!);
            File.WriteAllText(file, made);
        }
        return made;
    }

    /// <summary>
    /// Reads the settings file (JSON with "appKey" and "channel"). A missing file gives empty settings
    /// and a warning; a broken one is a content error naming the file and the field.
    /// </summary>
    public static AnalyticsSettings LoadSettings(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            Log.Warning("Analytics settings file not found: analytics runs without an app key");
            return new AnalyticsSettings();
        }
        var file = System.IO.Path.GetFileName(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new ContentException(file, "$", "not valid JSON: " + e.Message, e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object");
            var s = new AnalyticsSettings();
            s.appKey = ReadString(doc.RootElement, "appKey", file);
            s.channel = ReadString(doc.RootElement, "channel", file);
            return s;
        }
    }

    private static string ReadString(JsonElement root, string name, string file)
    {
        if (!root.TryGetProperty(name, out var v)) throw new ContentException(file, "$." + name, "missing");
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, "$." + name, "expected a string");
        return v.GetString()!;
    }
}
