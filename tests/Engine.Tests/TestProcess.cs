using System.Diagnostics;

namespace Drenchfall.Engine.Tests;

/// <summary>
/// The entry point of the test assembly when it runs as a child process of a test (the test host
/// loads it as a library and never calls this). "prefs-writer FOLDER" writes to a preference store
/// without end until it is killed; "prefs-pending FOLDER" makes one change and waits to be stopped;
/// "log-crash FOLDER" logs a line and dies of an uncaught exception.
/// </summary>
public static class TestProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-writer") return PrefsWriter(args[1]);
        if (args.Length == 2 && args[0] == "prefs-pending") return PrefsPending(args[1]);
        if (args.Length == 2 && args[0] == "log-crash") return LogCrash(args[1]);
        Console.Error.WriteLine("usage: Drenchfall.Engine.Tests prefs-writer|prefs-pending|log-crash FOLDER");
        return 2;
    }

    /// <summary>
    /// Each round sets "Round" and then a long "Blob" that repeats the round number, so a torn or
    /// half-written file would show as a blob that does not match itself; the store's writer thread
    /// writes the rounds as they come, without delay. Announces "ready" once the first round of this
    /// run is on disk.
    /// </summary>
    private static int PrefsWriter(string folder)
    {
        using var world = new GameWorld(1) { LogSink = new MemoryLogSink() };
        var store = new FilePreferenceStore(folder, writeDelay: TimeSpan.Zero);
        int round = store.GetInt("Round");
        for (int written = 1; ; written++)
        {
            round++;
            store.SetInt("Round", round);
            store.SetString("Blob", Blob(round));
            if (written == 1)
            {
                store.Flush();
                Console.WriteLine("ready");
                Console.Out.Flush();
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Changes "Coin" to 77 in a store whose writer waits an hour before it writes, announces "ready"
    /// and waits to be stopped from outside: only the store's own last word can save the change.
    /// </summary>
    private static int PrefsPending(string folder)
    {
        using var world = new GameWorld(1) { LogSink = new MemoryLogSink() };
        var store = new FilePreferenceStore(folder, writeDelay: TimeSpan.FromHours(1));
        store.SetInt("Coin", 77);
        Console.WriteLine("ready");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>
    /// Logs a line to the file log in FOLDER and dies of an exception nobody catches, the sink never
    /// closed: only the sink's own crash path can bring both to the file.
    /// </summary>
    private static int LogCrash(string folder)
    {
        var sink = new FileLogSink(folder, console: new MemoryLogSink());
        sink.Write(LogLevel.Info, "a line just before the crash");
        throw new InvalidOperationException("the tank burst");
    }

    public static string Blob(int round) => string.Concat(Enumerable.Repeat(round.ToString("D8") + ";", 4000));

    /// <summary>Starts this assembly in a child process with the given arguments, its output read by the caller.</summary>
    public static Process Start(params string[] args)
    {
        var dll = typeof(TestProcess).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet") || Environment.ProcessPath.EndsWith("dotnet.exe") ? Environment.ProcessPath : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
