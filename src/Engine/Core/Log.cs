namespace Drenchfall.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go. The desktop writes to the console and a file in the data folder.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to standard error (warnings and errors) and standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    // The prefixes written ahead, so a line goes out in pieces without building a text.
    internal static readonly string[] Prefixes = { "[Debug] ", "[Info] ", "[Warning] ", "[Error] " };

    internal static string Prefix(LogLevel level) => (uint)level < (uint)Prefixes.Length ? Prefixes[(int)level] : $"[{level}] ";

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var text = LogText.ForLogEntry(message);
        var to = level >= LogLevel.Warning ? Console.Error : Console.Out;
        // One call to the synchronised writer, so lines from two threads never interleave.
        lock (to)
        {
            to.Write(Prefix(level));
            to.WriteLine(text);
        }
    }
}

/// <summary>Keeps lines in memory (tests).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    // Room for a run's lines from the start: a line logged in play grows nothing.
    public List<(LogLevel Level, string Message)> Lines { get; } = new(256);

    public void Write(LogLevel level, string message)
    {
        lock (gate) Lines.Add((level, message));
    }

    public bool Contains(string text)
    {
        lock (gate) return Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
    }
}

/// <summary>Static door onto the current world's log (the console when no world exists).</summary>
public static class Log
{
    private static readonly ILogSink Fallback = new ConsoleLogSink();

    private static ILogSink Sink => GameWorld.CurrentOrNull?.LogSink ?? Fallback;

    public static void Debug(string message) => Sink.Write(LogLevel.Debug, message);
    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);
}
