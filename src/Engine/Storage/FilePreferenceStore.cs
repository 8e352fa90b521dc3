using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// The preference store on disk: one JSON object of keys to 32-bit integers and strings
/// (<c>{ "Coin": 120, "Lang": "en" }</c>) in the data folder.
///
/// A change costs the game's frame nothing: the setters change the values in memory (numbers and texts
/// kept apart, so nothing is boxed) and wake the store's own writer thread, which waits a moment so
/// that the changes of one frame (a level's end saves several) go out as one write, then writes the
/// whole state atomically: a temporary file in the same folder, flushed to the disk, renamed over the
/// real one, so a crash at any moment leaves the last complete state. <see cref="Flush"/> (the engine
/// calls it at each scene switch and at exit) writes what is still pending and waits for it.
///
/// A write that fails (disk full, folder gone, no rights) never reaches the frame: it is counted in
/// <see cref="WriteFailures"/>, reported once per run of failures on the game thread (the log names
/// the file), and the game goes on with the values in memory; the next change or flush tries again.
/// A file that cannot be read is moved aside (prefs.json.broken-TIMESTAMP), reported in the log,
/// and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>How long the writer waits after the first change before it writes, gathering what follows.</summary>
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(100);

    // Guards the values and the change counters.
    private readonly object gate = new();
    // Wake the writer (set outside the gate, so the woken writer never waits on the setter's lock) and stop it.
    private readonly AutoResetEvent wake = new(false);
    private readonly ManualResetEvent stop = new(false);
    // Serialises whole writes: the writer thread and a flush never write the file at the same time.
    private readonly object writeGate = new();
    // Room for a saved game's keys from the start, so a new key in play grows nothing.
    private readonly Dictionary<string, int> ints = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(64, StringComparer.Ordinal);
    private readonly Func<DateTime> utcNow;
    private readonly ILogSink? log;
    private readonly TimeSpan writeDelay;
    private readonly Thread writer;
    private readonly List<PosixSignalRegistration> signals;

    private long changes, written;   // changes made; the change count the file on disk holds
    private bool wakeSent, disposed;

    // The writer's scratch, reused write after write (only touched under writeGate).
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? json;

    // Failures of the writer, for the game thread.
    private int writeFailures, writeCount;
    private bool failing;
    private (LogLevel Level, string Message)? pendingReport;

    public string FilePath { get; }
    private string TempPath => FilePath + ".tmp";

    /// <summary>The file a broken store was moved to when it was opened, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>A saved game is a few kilobytes; a file above this size is refused like an unreadable one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);

    /// <summary>Writes that failed since the store was opened.</summary>
    public int WriteFailures => Volatile.Read(ref writeFailures);

    /// <summary>Writes of the file that completed since the store was opened.</summary>
    public int WriteCount => Volatile.Read(ref writeCount);

    /// <summary>True when the file on disk holds every change made so far.</summary>
    public bool IsSaved
    {
        get { lock (gate) return written == changes; }
    }

    /// <summary>Test seam: the thread of each write, just before its temporary file is made.</summary>
    internal Action<Thread>? OnWrite { get; set; }

    public FilePreferenceStore(string folder, string fileName = DefaultFileName, IClock? clock = null, TimeSpan? writeDelay = null)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, fileName);
        utcNow = clock == null ? static () => DateTime.UtcNow : () => clock.UtcNow;
        this.writeDelay = writeDelay ?? DefaultWriteDelay;
        if (this.writeDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(writeDelay), writeDelay, "The write delay cannot be negative");
        // The world that opens the store hears of failures met where no world is current (a signal, the process ending).
        log = GameWorld.CurrentOrNull?.LogSink;
        ClearTemporary();
        Load();
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Saved game writer" };
        writer.Start();
        AppDomain.CurrentDomain.ProcessExit += WriteAtProcessExit;
        signals = WatchStopSignals();
    }

    /// <summary>
    /// A process stopped from outside (Ctrl+C, a terminate or hang-up signal, the session ending) never
    /// reaches the game's own exit: what the last moment changed is written when the signal comes, and
    /// the signal then does what it would have done.
    /// </summary>
    private List<PosixSignalRegistration> WatchStopSignals()
    {
        var made = new List<PosixSignalRegistration>(4);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                made.Add(PosixSignalRegistration.Create(signal, _ => WriteAtProcessExit(null, EventArgs.Empty)));
            }
            catch (PlatformNotSupportedException)
            {
                // this system has no such signal: the process exit and the game's own exit still write
            }
        }
        return made;
    }

    private void WriteAtProcessExit(object? sender, EventArgs e)
    {
        try
        {
            WritePending();
        }
        catch (Exception ex)
        {
            Failed($"Preferences could not be saved to {LogText.Quote(FilePath)} as the process ended: {ex}");
        }
        ReportPending(); // the last chance to say so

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
            if (p.Value.ValueKind == JsonValueKind.String)
            {
                ints.Remove(p.Name);
                texts[p.Name] = p.Value.GetString()!;
            }
            else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i))
            {
                texts.Remove(p.Name);
                ints[p.Name] = i;
            }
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
    private void ReportKind(string key, string want, string have)
    {
        if (!reportedKeys.Add(key)) return;
        Log.Warning($"Preference {LogText.Quote(key)} holds {have} where {want} belongs; the default is used");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (ints.TryGetValue(key, out var i)) return i;
            if (texts.ContainsKey(key)) ReportKind(key, "a number", "a string");
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (texts.TryGetValue(key, out var text)) return text;
            if (ints.ContainsKey(key)) ReportKind(key, "a string", "a number");
            return defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || texts.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (ints.TryGetValue(key, out var old) && old == value) return;
            texts.Remove(key);
            ints[key] = value;
            if (!Changed()) return;
        }
        wake.Set();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (texts.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
            ints.Remove(key);
            texts[key] = value;
            if (!Changed()) return;
        }
        wake.Set();
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!(ints.Remove(key) | texts.Remove(key)) || !Changed()) return;
        }
        wake.Set();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (ints.Count + texts.Count == 0) return;
            ints.Clear();
            texts.Clear();
            if (!Changed()) return;
        }
        wake.Set();
    }

    /// <summary>Counts a change (under the gate, in an open store); true when the writer is to be woken (it is not already on its way).</summary>
    private bool Changed()
    {
        changes++;
        if (wakeSent) return false;
        wakeSent = true;
        return true;
    }

    // ---- writing ----------------------------------------------------------------------------------

    private void WriteLoop()
    {
        var wakeOrStop = new WaitHandle[] { wake, stop };
        while (true)
        {
            if (WaitHandle.WaitAny(wakeOrStop) == 1) return;
            // The changes that follow the first one within the delay go out with it; the closing flush writes what is left.
            if (writeDelay > TimeSpan.Zero && stop.WaitOne(writeDelay)) return;
            try
            {
                WritePending();
            }
            catch (Exception e)
            {
                // Nothing the writer meets may end the game: counted and reported like a failed write.
                Failed($"Preferences could not be saved to {LogText.Quote(FilePath)}: {e}");
            }
        }
    }

    /// <summary>
    /// Writes every change made so far and waits until it is on disk (or has failed: see
    /// <see cref="WriteFailures"/>). Does nothing when the file already holds them. Failures the writer
    /// met since the last frame are reported here too, on the calling thread.
    /// </summary>
    public void Flush()
    {
        WritePending();
        ReportPending();
    }

    /// <summary>Writes the state if it holds changes the file lacks; true when the file holds them all.</summary>
    private bool WritePending()
    {
        lock (writeGate)
        {
            long taken;
            lock (gate)
            {
                wakeSent = false;
                if (written == changes) return true;
                taken = changes;
                Serialize();
            }
            OnWrite?.Invoke(Thread.CurrentThread);
            try
            {
                using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
                {
                    fs.Write(buffer.WrittenSpan);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(TempPath, FilePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                Failed($"Preferences could not be saved to {LogText.Quote(FilePath)}: {e.Message.TrimEnd('.')}; the game goes on with the values in memory and tries again at the next change");
                return false;
            }
            Interlocked.Increment(ref writeCount);
            lock (gate)
            {
                written = taken;
                if (failing)
                {
                    failing = false;
                    pendingReport ??= (LogLevel.Info, $"Preferences are saved to {LogText.Quote(FilePath)} again");
                }
                return written == changes;
            }
        }
    }

    /// <summary>The whole state as indented JSON into the reused buffer (under the gate).</summary>
    private void Serialize()
    {
        buffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else json.Reset(buffer);
        json.WriteStartObject();
        foreach (var (k, v) in ints) json.WriteNumber(k, v);
        foreach (var (k, v) in texts) json.WriteString(k, v);
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>Counts a failed write; the first of a run of failures is kept for the game thread to report.</summary>
    private void Failed(string message)
    {
        Interlocked.Increment(ref writeFailures);
        lock (gate)
        {
            if (failing) return;
            failing = true;
            pendingReport = (LogLevel.Error, message);
        }
    }

    /// <summary>
    /// Logs what the writer met since the last call (a failure, or saving again after one), on the
    /// calling thread: the engine calls it once a frame on the game thread. Costs nothing when there is nothing.
    /// </summary>
    public void ReportPending()
    {
        (LogLevel Level, string Message) report;
        lock (gate)
        {
            if (pendingReport is not { } r) return;
            report = r;
            pendingReport = null;
        }
        // The game thread's world, else (a signal's thread, the process ending) the world that opened the store.
        var sink = GameWorld.CurrentOrNull?.LogSink ?? log;
        if (sink != null) sink.Write(report.Level, report.Message);
        else if (report.Level == LogLevel.Error) Log.Error(report.Message);
        else Log.Info(report.Message);
    }

    /// <summary>Writes what is pending, waits for it, and stops the writer thread. Later changes are refused.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true; // from here on a change is refused, so the closing flush below is the last word
        }
        AppDomain.CurrentDomain.ProcessExit -= WriteAtProcessExit;
        foreach (var r in signals) r.Dispose();
        stop.Set();
        writer.Join();
        Flush();
        json?.Dispose();
        wake.Dispose();
        stop.Dispose();
    }
}
