using System.Globalization;

namespace Drenchfall.Engine;

/// <summary>
/// The desktop log: every line to the console and to drenchfall.log in the data folder, stamped
/// with UTC time. The previous run's log is kept as drenchfall.log.1.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "drenchfall.log";

    private readonly object gate = new();
    private readonly ILogSink? console;
    private readonly IClock clock;
    private StreamWriter? writer;

    public string FilePath { get; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public FileLogSink(string dataFolder, IClock? clock = null, ILogSink? console = null)
    {
        this.clock = clock ?? new SystemClock();
        this.console = console ?? new ConsoleLogSink();
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            this.console.Write(LogLevel.Warning, $"Cannot write the log file '{FilePath}': {e.Message}; logging to the console only");
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        console?.Write(level, message);
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                // Written in pieces from a stack buffer: a line costs no text of its own.
                Span<char> stamp = stackalloc char[32];
                if (clock.UtcNow.TryFormat(stamp, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
                    writer.Write(stamp[..n]);
                writer.Write(' ');
                writer.Write(ConsoleLogSink.Prefix(level));
                writer.WriteLine(LogText.ForLogEntry(message));
            }
            catch (IOException)
            {
                writer = null; // disk full or gone: the console still gets every line
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
