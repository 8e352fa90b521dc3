using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Desktop analytics: each call is appended as one JSON line to "analytics.jsonl" in the data folder
/// (kept in memory too). The device id is a random id made once and kept in "analytics_device_id".
/// The app key is handed to <see cref="Start"/> but never written to the file or the log.
/// Analytics is optional: a file that cannot be written or read (an unwritable data folder, a folder
/// where a file should be) is logged once per file, counted in <see cref="Failures"/>, and never
/// reaches the game; the calls go on in memory.
/// A call only queues its values; the line is written and appended on a pool thread, so the frame that
/// ends a level neither allocates for it nor waits on the disk. Reading <see cref="Lines"/> or
/// <see cref="Failures"/>, and <see cref="End"/>, first finish what is queued, in order.
/// </summary>
public sealed class FileAnalytics : IAnalyticsService, IThreadPoolWorkItem
{
    public const string EventsFileName = "analytics.jsonl";
    public const string DeviceIdFileName = "analytics_device_id";

    private readonly string? folder;
    private readonly ILogSink? log;
    private string? deviceId;
    private readonly List<string> lines = new();
    private int failures;

    // Calls waiting to be written: a ring made at start, so queuing allocates nothing until more
    // than its length wait at once (then it doubles).
    private enum CallKind { Start, End, Account, AccountType, Event, Mission }

    private struct Pending
    {
        public CallKind Kind;
        public string? Text;
        public bool Flag;
        public IReadOnlyDictionary<string, string>? Parameters;
    }

    private readonly object queueGate = new();
    private readonly object writeGate = new();
    private Pending[] queue = new Pending[32];
    private int queueHead, queueCount;
    private bool scheduled;

    /// <summary>Every line written, in order.</summary>
    public List<string> Lines
    {
        get
        {
            Flush();
            return lines;
        }
    }

    /// <summary>True between <see cref="Start"/> and <see cref="End"/>.</summary>
    public bool Running { get; private set; }
    public bool HasAppKey { get; private set; }

    /// <summary>File operations that failed (each file's first failure is also logged).</summary>
    public int Failures
    {
        get
        {
            Flush();
            return failures;
        }
    }

    private bool eventsFailureLogged, deviceIdFailureLogged;

    public FileAnalytics(string? dataFolder)
    {
        folder = dataFolder;
        // Warnings go to the log of the world that made the service, also from the pool thread.
        log = GameWorld.CurrentOrNull?.LogSink;
    }

    public string DeviceId => deviceId ??= LoadOrMakeDeviceId();

    public void Start(string appKey, string channel)
    {
        Running = true;
        HasAppKey = !string.IsNullOrEmpty(appKey);
        Queue(CallKind.Start, channel, HasAppKey, null);
    }

    public void End()
    {
        Running = false;
        Queue(CallKind.End, null, false, null);
        Flush();
    }

    public void SetAccount(string accountId) => Queue(CallKind.Account, accountId, false, null);
    public void SetAccountTypeAnonymous() => Queue(CallKind.AccountType, null, false, null);
    public void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters) => Queue(CallKind.Event, name, false, parameters);
    public void MissionCompleted(string missionId) => Queue(CallKind.Mission, missionId, false, null);

    private void Queue(CallKind kind, string? text, bool flag, IReadOnlyDictionary<string, string>? parameters)
    {
        bool schedule;
        lock (queueGate)
        {
            if (queueCount == queue.Length)
            {
                var bigger = new Pending[queue.Length * 2];
                for (int i = 0; i < queueCount; i++) bigger[i] = queue[(queueHead + i) % queue.Length];
                queue = bigger;
                queueHead = 0;
            }
            queue[(queueHead + queueCount) % queue.Length] = new Pending { Kind = kind, Text = text, Flag = flag, Parameters = parameters };
            queueCount++;
            schedule = !scheduled;
            scheduled = true;
        }
        if (schedule) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Writes everything queued so far, on the calling thread (what the pool thread has not written yet).</summary>
    public void Flush()
    {
        lock (writeGate)
        {
            while (true)
            {
                Pending p;
                lock (queueGate)
                {
                    if (queueCount == 0) return;
                    p = queue[queueHead];
                    queue[queueHead] = default;
                    queueHead = (queueHead + 1) % queue.Length;
                    queueCount--;
                }
                Write(p);
            }
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        lock (queueGate) scheduled = false;
        Flush();
    }

    private void Write(in Pending p)
    {
        object record = p.Kind switch
        {
            CallKind.Start => new { call = "start", channel = p.Text, hasAppKey = p.Flag },
            CallKind.End => new { call = "end" },
            CallKind.Account => new { call = "account", id = p.Text },
            CallKind.AccountType => new { call = "accountType", type = "anonymous" },
            CallKind.Event => new { call = "event", name = p.Text, parameters = p.Parameters },
            _ => new { call = "mission", id = p.Text },
        };
        var line = JsonSerializer.Serialize(record);
        lines.Add(line);
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(System.IO.Path.Combine(folder, EventsFileName), line + "\n");
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Failed(ref eventsFailureLogged, $"Analytics: could not append to {EventsFileName}: {e.Message}; events are kept in memory only");
        }
    }

    private string LoadOrMakeDeviceId()
    {
        if (folder == null) return Guid.NewGuid().ToString("N");
        string file = System.IO.Path.Combine(folder, DeviceIdFileName);
        try
        {
            if (File.Exists(file))
            {
                var kept = File.ReadAllText(file).Trim();
                if (kept.Length > 0) return kept;
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Failed(ref deviceIdFailureLogged, $"Analytics: could not read {DeviceIdFileName}: {e.Message}; this run uses a new id");
        }
        var made = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, made);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Failed(ref deviceIdFailureLogged, $"Analytics: could not keep {DeviceIdFileName}: {e.Message}; this run uses a new id");
        }
        return made;
    }

    private void Failed(ref bool logged, string message)
    {
        Interlocked.Increment(ref failures);
        if (logged) return;
        logged = true;
        if (log != null) log.Write(LogLevel.Warning, message);
        else Log.Warning(message);
    }

    /// <summary>What a file operation throws when the disk, the path or the rights are wrong.</summary>
    private static bool IsFileFailure(Exception e)
        => e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException;

    /// <summary>
    /// Reads the optional settings file (JSON with "appKey" and "channel"). It never stops the start: a
    /// missing file is an info line, and one that cannot be read or is broken is a warning naming the
    /// file and the field; each gives empty settings (analytics without an app key). The file is the
    /// player's own and is left where it is.
    /// </summary>
    public static AnalyticsSettings LoadSettings(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            Log.Info("No analytics settings file: analytics runs without an app key");
            return new AnalyticsSettings();
        }
        try
        {
            return ParseSettings(File.ReadAllText(path), System.IO.Path.GetFileName(path));
        }
        catch (ContentException e)
        {
            Log.Warning($"Analytics settings ignored, analytics runs without an app key: {e.Message}");
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Log.Warning($"Analytics settings file {System.IO.Path.GetFileName(path)} could not be read, analytics runs without an app key: {e.Message}");
        }
        return new AnalyticsSettings();
    }

    /// <summary>The settings in <paramref name="json"/>; a broken text is a content error naming <paramref name="file"/> and the field.</summary>
    public static AnalyticsSettings ParseSettings(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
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
