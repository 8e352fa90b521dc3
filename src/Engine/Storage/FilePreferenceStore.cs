using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// The preference store on disk: one JSON object of keys to 32-bit integers and strings
/// (<c>{ "Coin": 120, "Lang": "en" }</c>) in the data folder. Every change is written through at
/// once and atomically: the whole state goes to a temporary file that is flushed to the disk and
/// then renamed over the real one, so a crash at any moment leaves the last complete state.
/// A file that cannot be read is moved aside (prefs.json.broken-TIMESTAMP), reported in the log,
/// and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> utcNow;

    public string FilePath { get; }
    private string TempPath => FilePath + ".tmp";

    /// <summary>The file a broken store was moved to when it was opened, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Test seam: runs after the temporary file is complete and before it replaces the real one.</summary>
    internal Action? BeforeCommit { get; set; }

    public FilePreferenceStore(string folder, string fileName = DefaultFileName, IClock? clock = null)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, fileName);
        utcNow = clock == null ? static () => DateTime.UtcNow : () => clock.UtcNow;
        // A temporary file left by a crash never replaced the real one: the real one is the last complete state.
        if (File.Exists(TempPath)) File.Delete(TempPath);
        Load();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string problem;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "the file is not a JSON object";
            else
            {
                problem = "";
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                    else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) values[p.Name] = i;
                    else { problem = $"the value of '{p.Name}' is neither a 32-bit integer nor a string"; break; }
                }
            }
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        catch (IOException e)
        {
            problem = "cannot be read: " + e.Message;
        }
        if (problem.Length == 0) return;
        values.Clear();
        MovedAsidePath = MoveAside();
        Log.Warning($"Preferences file '{FilePath}' is unreadable ({problem}); it was kept as '{MovedAsidePath}' and the game starts from defaults");
    }

    private string MoveAside()
    {
        var stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.broken-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.broken-{stamp}-{n}";
        File.Move(FilePath, target);
        return target;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Change(key, value);

    public void SetString(string key, string value) => Change(key, value ?? throw new ArgumentNullException(nameof(value)));

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Save();
        }
    }

    private void Change(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            Save();
        }
    }

    private void Save()
    {
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}; the change is kept for this run only");
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
