using System.Diagnostics;
using System.Globalization;

namespace Drenchfall.Game.Tests;

/// <summary>
/// The entry point of the test assembly when it runs as a child process of a test (the test host
/// loads it as a library and never calls this). "trace LEVEL SEED FPS" plays a seeded level with the
/// autopilot and prints one fingerprint per frame.
/// </summary>
public static class GameTestProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "trace")
        {
            int level = int.Parse(args[1], CultureInfo.InvariantCulture);
            int seed = int.Parse(args[2], CultureInfo.InvariantCulture);
            int fps = int.Parse(args[3], CultureInfo.InvariantCulture);
            foreach (var frame in RepeatableRun.Trace(level, seed, 1f / fps, 45f))
                Console.WriteLine(RepeatableRun.Fingerprint(new List<string> { frame }));
            return 0;
        }
        Console.Error.WriteLine("usage: Drenchfall.Game.Tests trace LEVEL SEED FPS");
        return 2;
    }

    /// <summary>Runs this assembly in a child process with the given arguments and returns its output lines; fails on a non-zero exit.</summary>
    public static List<string> Run(params string[] args)
    {
        var dll = typeof(GameTestProcess).Assembly.Location;
        var host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host.EndsWith("dotnet", StringComparison.Ordinal) || host.EndsWith("dotnet.exe", StringComparison.Ordinal) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"child '{string.Join(' ', args)}' exited with {p.ExitCode}: {errors.Result}");
        return lines;
    }
}
