namespace Drenchfall.Engine;

/// <summary>Preferences kept in memory only (tests and tools).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // Numbers and texts apart, so storing a number boxes nothing (a level's end stores a few).
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var i) ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        strings.Remove(key);
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var s) ? s : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
    }

    public int Count => ints.Count + strings.Count;

    /// <summary>Every stored key and value, to look at (tests and tools); a copy made on each call.</summary>
    public IReadOnlyDictionary<string, object> Values
    {
        get
        {
            var all = new Dictionary<string, object>(Count, StringComparer.Ordinal);
            foreach (var (k, v) in ints) all[k] = v;
            foreach (var (k, v) in strings) all[k] = v;
            return all;
        }
    }
}
