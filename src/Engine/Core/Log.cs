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

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = $"[{level}] {LogText.ForLogEntry(message)}";
        if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}

/// <summary>Keeps lines in memory (tests).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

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
