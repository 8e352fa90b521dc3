using System.Reflection;

namespace Drenchfall.Bench;

/// <summary>
/// Runs one named frame benchmark (or all): dotnet run -c Release --project bench/Drenchfall.Bench -- NAME.
/// Each benchmark is a class implementing <see cref="IBenchCase"/>; they print their own figures.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var cases = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: Drenchfall.Bench NAME|all");
            foreach (var c in cases) Console.WriteLine($"  {c.Name,-24} {c.Description}");
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = args[0] == "all" ? cases : cases.Where(c => c.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named '{args[0]}'");
            return 2;
        }
        foreach (var c in chosen)
        {
            Console.WriteLine($"== {c.Name}");
            c.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}

/// <summary>A benchmark the runner can pick by name.</summary>
public interface IBenchCase
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

/// <summary>Frame timing helpers: per-frame milliseconds and allocated bytes.</summary>
public static class FrameStats
{
    public static void Print(string label, IReadOnlyList<double> frameMs, long allocatedBytes, int frames)
    {
        var sorted = frameMs.OrderBy(x => x).ToArray();
        double mean = sorted.Average();
        double Pct(double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
        Console.WriteLine($"{label}: mean {mean:0.000} ms, median {Pct(0.5):0.000} ms, p95 {Pct(0.95):0.000} ms, p99 {Pct(0.99):0.000} ms, {(double)allocatedBytes / frames:0.0} B/frame over {frames} frames");
    }
}
