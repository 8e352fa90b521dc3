using System.Globalization;
using System.Runtime.InteropServices;

namespace Drenchfall.Engine;

/// <summary>
/// The desktop log: every line to the console and to drenchfall.log in the data folder, stamped
/// with UTC time. The previous run's log is kept as drenchfall.log.1.
///
/// A line costs the game's frame no wait on a disk or a terminal: <see cref="Write"/> stamps it and
/// puts the message (a reference, never a copy) in a ring made at the start, and the sink's own
/// writer thread writes the console and the file in the order the lines came, from any thread.
/// The ring grows only when the writer has fallen a whole ring behind.
///
/// What is written is never less than a line-by-line sink would leave before a crash: an error line
/// is on disk when <see cref="Write"/> returns, an exception nobody caught is logged and written
/// before the process ends, and a scene switch, the exit, the process ending and a stop signal
/// write every line still waiting (<see cref="Flush"/>).
///
/// A file that cannot be written (disk full, folder gone) never reaches the caller: the failure is
/// counted in <see cref="WriteFailures"/>, said once on the console, and the console goes on getting
/// every line; the lines the file missed are counted in <see cref="LinesNotInFile"/>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "drenchfall.log";

    /// <summary>Lines the ring holds before it grows: a run logs far fewer between two wakes of the writer.</summary>
    public const int InitialCapacity = 1024;

    /// <summary>A writer this far behind is stuck; later lines are counted in <see cref="LinesDropped"/> instead of held.</summary>
    public const int MaxCapacity = 1 << 16;

    private struct Entry
    {
        public string Message;
        public DateTime Time;
        public LogLevel Level;
        public bool FileOnly;
    }

    // Guards the ring and its counters.
    private readonly object gate = new();
    // Serialises writing: the writer thread and a flush never write at the same time, and each takes
    // its lines from the ring inside it, so lines reach the file in the order they were queued.
    private readonly object writeGate = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly ManualResetEvent stop = new(false);
    private readonly ILogSink? console;
    private readonly IClock clock;
    private readonly Thread writerThread;
    private readonly List<PosixSignalRegistration> signals = new(4);

    private Entry[] ring = new Entry[InitialCapacity];
    private int head, count;
    private bool wakeSent, disposed;
    // Only touched under writeGate: the lines being written, and the file.
    private Entry[] taken = new Entry[InitialCapacity];
    private TextWriter? file;

    private int writeFailures, linesNotInFile, linesDropped, droppedUnsaid;

    public string FilePath { get; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes of the file that failed (the file is given up after the first).</summary>
    public int WriteFailures => Volatile.Read(ref writeFailures);

    /// <summary>Lines that went to the console but not to the file (it could not be opened or written).</summary>
    public int LinesNotInFile => Volatile.Read(ref linesNotInFile);

    /// <summary>Lines refused because the writer was <see cref="MaxCapacity"/> lines behind.</summary>
    public int LinesDropped => Volatile.Read(ref linesDropped);

    /// <summary>Test seam: the thread of each write of lines, before it writes them.</summary>
    internal Action<Thread>? OnWrite { get; set; }

    /// <summary>Test seam: the writer thread, woken, before it takes any line.</summary>
    internal Action? OnWake { get; set; }

    public FileLogSink(string dataFolder, IClock? clock = null, ILogSink? console = null)
        : this(dataFolder, clock, console, null)
    {
    }

    /// <summary>With <paramref name="open"/>, the file's stream comes from it (tests hand in one that fails).</summary>
    internal FileLogSink(string dataFolder, IClock? clock, ILogSink? console, Func<string, Stream>? open)
    {
        this.clock = clock ?? new SystemClock();
        this.console = console ?? new ConsoleLogSink();
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        try
        {
            if (open != null) file = new StreamWriter(open(FilePath));
            else
            {
                if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
                file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            this.console.Write(LogLevel.Warning, $"Cannot write the log file {LogText.Quote(FilePath)}: {e.Message}; logging to the console only");
        }
        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "Log writer" };
        writerThread.Start();
        AppDomain.CurrentDomain.UnhandledException += LogUnhandled;
        AppDomain.CurrentDomain.ProcessExit += FlushAtProcessExit;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, _ => Flush()));
            }
            catch (PlatformNotSupportedException)
            {
                // this system has no such signal: the process exit still flushes
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        if (!Queue(level, message, fileOnly: false))
        {
            console?.Write(level, message); // closed: the console is all that is left
            return;
        }
        // The lines before a crash are the ones that matter most: an error waits until it is written.
        if (level >= LogLevel.Error) Flush();
    }

    /// <summary>Puts a line in the ring and wakes the writer; false when the sink is closed.</summary>
    private bool Queue(LogLevel level, string message, bool fileOnly)
    {
        bool signal;
        lock (gate)
        {
            if (disposed) return false;
            if (count == ring.Length && !Grow())
            {
                linesDropped++;
                droppedUnsaid++;
                return true;
            }
            ref var e = ref ring[(head + count) % ring.Length];
            e.Message = message;
            e.Time = clock.UtcNow;
            e.Level = level;
            e.FileOnly = fileOnly;
            count++;
            signal = !wakeSent;
            wakeSent = true;
        }
        // Set outside the gate, so the woken writer never waits on the caller's lock.
        if (!signal) return true;
        try
        {
            wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // closed just now: its closing write took the line
        }
        return true;
    }

    /// <summary>Doubles the ring (under the gate), keeping the lines' order; false at <see cref="MaxCapacity"/>.</summary>
    private bool Grow()
    {
        if (ring.Length >= MaxCapacity) return false;
        var bigger = new Entry[ring.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = ring[(head + i) % ring.Length];
        ring = bigger;
        head = 0;
        return true;
    }

    private void WriteLoop()
    {
        var wakeOrStop = new WaitHandle[] { wake, stop };
        while (WaitHandle.WaitAny(wakeOrStop) == 0)
        {
            OnWake?.Invoke();
            WritePending();
        }
    }

    /// <summary>Writes every line queued so far, in order, and returns when they are written (or have failed).</summary>
    public void Flush() => WritePending();

    private void WritePending()
    {
        lock (writeGate)
        {
            while (true)
            {
                int n;
                int dropped;
                lock (gate)
                {
                    wakeSent = false;
                    n = count;
                    if (n == 0) return;
                    if (taken.Length < n) taken = new Entry[ring.Length];
                    for (int i = 0; i < n; i++)
                    {
                        ref var e = ref ring[(head + i) % ring.Length];
                        taken[i] = e;
                        e.Message = null!; // the ring holds no text it has handed over
                    }
                    head = (head + n) % ring.Length;
                    count = 0;
                    dropped = droppedUnsaid;
                    droppedUnsaid = 0;
                }
                OnWrite?.Invoke(Thread.CurrentThread);
                int buffered = 0;
                for (int i = 0; i < n; i++)
                {
                    ref var e = ref taken[i];
                    if (!e.FileOnly) WriteConsole(e.Level, e.Message);
                    if (WriteFile(e)) buffered++;
                    e.Message = null!;
                }
                if (dropped > 0) WriteConsole(LogLevel.Warning, $"{dropped} log line(s) were dropped: the log writer fell {MaxCapacity} lines behind");
                FlushFile(buffered);
            }
        }
    }

    private void WriteConsole(LogLevel level, string message)
    {
        try
        {
            console?.Write(level, message);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // a closed terminal: the file still gets every line
        }
    }

    /// <summary>Writes a line into the file's buffer; false when it is not going to the file.</summary>
    private bool WriteFile(in Entry e)
    {
        if (file == null)
        {
            Interlocked.Increment(ref linesNotInFile);
            return false;
        }
        try
        {
            // Written in pieces from a stack buffer: a line costs no text of its own.
            Span<char> stamp = stackalloc char[32];
            if (e.Time.TryFormat(stamp, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
                file.Write(stamp[..n]);
            file.Write(' ');
            file.Write(ConsoleLogSink.Prefix(e.Level));
            file.WriteLine(LogText.ForLogEntry(e.Message));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GiveUpFile(ex);
            Interlocked.Increment(ref linesNotInFile);
            return false;
        }
    }

    /// <summary>Sends the buffered lines to the file; when that fails they are counted as missing from it.</summary>
    private void FlushFile(int buffered)
    {
        if (file == null) return;
        try
        {
            file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GiveUpFile(ex);
            Interlocked.Add(ref linesNotInFile, buffered);
        }
    }

    /// <summary>Counts the failure, says it once on the console and writes the console only from here on (under writeGate).</summary>
    private void GiveUpFile(Exception ex)
    {
        Interlocked.Increment(ref writeFailures);
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // what was buffered is lost with the file; the console has it
        }
        file = null;
        WriteConsole(LogLevel.Error, $"The log file {LogText.Quote(FilePath)} cannot be written ({ex.Message.TrimEnd('.')}); logging to the console only");
    }

    private void LogUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        // The runtime prints it on the console itself; the file is where the bug report looks.
        Queue(LogLevel.Error, $"The game stopped on an error nobody caught: {e.ExceptionObject}", fileOnly: true);
        Flush();
    }

    private void FlushAtProcessExit(object? sender, EventArgs e) => Flush();

    /// <summary>Writes every line still queued, stops the writer thread and closes the file. Later lines go to the console only.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        AppDomain.CurrentDomain.UnhandledException -= LogUnhandled;
        AppDomain.CurrentDomain.ProcessExit -= FlushAtProcessExit;
        foreach (var r in signals) r.Dispose();
        stop.Set();
        writerThread.Join();
        lock (writeGate)
        {
            WritePending();
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Interlocked.Increment(ref writeFailures);
            }
            file = null;
        }
        wake.Dispose();
        stop.Dispose();
    }
}
