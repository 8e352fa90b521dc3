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

    /// <summary>A saved game is a few kilobytes; a file above this size is refused like an unreadable one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);

    public FilePreferenceStore(string folder, string fileName = DefaultFileName, IClock? clock = null)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, fileName);
        utcNow = clock == null ? static () => DateTime.UtcNow : () => clock.UtcNow;
        ClearTemporary();
        Load();
    }

    /// <summary>
    /// A temporary file left by a crash never replaced the real one: the real one is the last complete
    /// state. Anything else in its place (a folder) would make every save fail: it is moved aside.
    /// </summary>
    private void ClearTemporary()
    {
        try
        {
            if (Directory.Exists(TempPath))
            {
                var aside = AsideName(TempPath);
                Directory.Move(TempPath, aside);
                Log.Warning($"A folder was in the way of the preferences' temporary file {LogText.Quote(TempPath)}; it was moved to {LogText.Quote(aside)}");
            }
            else if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences' temporary file {LogText.Quote(TempPath)} cannot be cleared ({e.Message}); changes may not be saved");
        }
    }

    private void Load()
    {
        string? problem = Read(out var doc);
        if (doc != null)
        {
            using (doc) Take(doc.RootElement);
            return;
        }
        if (problem == null) return; // no file yet
        try
        {
            MovedAsidePath = Directory.Exists(FilePath) ? MoveFolderAside() : MoveAside();
            Log.Warning($"Preferences file {LogText.Quote(FilePath)} is unreadable ({problem}); it was kept as {LogText.Quote(MovedAsidePath)} and the game starts from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {LogText.Quote(FilePath)} is unreadable ({problem}) and cannot be moved aside ({e.Message}); the game starts from defaults and cannot save");
        }
    }

    /// <summary>Reads and parses the file; null with no document when there is none, else the problem that keeps it from being used.</summary>
    private string? Read(out JsonDocument? doc)
    {
        doc = null;
        if (Directory.Exists(FilePath)) return "it is a folder, not a file";
        if (!File.Exists(FilePath)) return null;
        try
        {
            // A pipe or a device has no length and may never end: only a regular file with content is read.
            long length = new FileInfo(FilePath).Length;
            if (length == 0) return "it is empty, or not a regular file";
            if (length > MaxFileBytes) return $"it is {length} bytes, more than a saved game can be ({MaxFileBytes})";
            var bytes = ReadAtMost(FilePath, MaxFileBytes);
            if (bytes == null) return $"it grew past {MaxFileBytes} bytes while being read";
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "it is not valid UTF-8 text";
            doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                doc = null;
                return "the file is not a JSON object";
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
    }

    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            ms.Write(buffer, 0, n);
            if (ms.Length > limit) return null;
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Takes every usable value (32-bit integers and strings). A value of another kind is logged and its
    /// key reads as the caller's default; the file as it was is copied aside so nothing is lost.
    /// </summary>
    private void Take(JsonElement root)
    {
        List<string>? dropped = null;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) values[p.Name] = i;
            else (dropped ??= new()).Add(p.Name);
        }
        if (dropped == null) return;
        string copy;
        try
        {
            copy = AsideName(FilePath);
            File.Copy(FilePath, copy);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy = $"(no copy could be made: {e.Message})";
        }
        foreach (var key in dropped)
            Log.Warning($"Preferences file {LogText.Quote(FilePath)}: the value of {LogText.Quote(key)} is neither a 32-bit integer nor a string; it reads as its default (the file as it was is kept as {LogText.Quote(copy)})");
    }

    private string AsideName(string path)
    {
        var stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.broken-{stamp}-{n}";
        return target;
    }

    private string MoveAside()
    {
        var target = AsideName(FilePath);
        File.Move(FilePath, target);
        return target;
    }

    private string MoveFolderAside()
    {
        var target = AsideName(FilePath);
        Directory.Move(FilePath, target);
        return target;
    }

    /// <summary>A key that holds a value of the other kind reads as the default; said once per key.</summary>
    private void ReportKind(string key, string want, object have)
    {
        if (!reportedKeys.Add(key)) return;
        string what = have is string ? "a string" : "a number";
        Log.Warning($"Preference {LogText.Quote(key)} holds {what} where {want} belongs; the default is used");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v is int i) return i;
            ReportKind(key, "a number", v);
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            if (v is string text) return text;
            ReportKind(key, "a string", v);
            return defaultValue;
        }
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
            Log.Error($"Preferences could not be saved to {LogText.Quote(FilePath)}: {e.Message}; the change is kept for this run only");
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
