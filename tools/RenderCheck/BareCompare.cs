using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;

namespace Drenchfall.RenderCheck;

/// <summary>
/// The window's drawing against plain raylib calls of the same scene, in one process and one window:
/// blocks of <see cref="Block"/> frames drawn by the engine's renderer and by <see cref="BareDrawer"/>
/// take turns, so both see the same machine load, the same GL context and the same world update. The
/// first frame of each block is left out of both sides (it follows a switch). Prints each side in the
/// benchmarks' line format and the ratio of the engine's frame to the bare one: of the medians, and
/// the median of the ratios of neighbouring blocks (which a slow drift of the machine's load cancels).
/// With a picture path, time is stopped after measuring and the same moment is saved twice: drawn by
/// the engine (at the path) and by plain raylib (at the path with "-bare" before its extension).
/// </summary>
internal static class BareCompare
{
    public const int Block = 20;

    public static int Run(GameWorld world, int frames, bool bareOnly, string? shot)
    {
        var reg = world.GetSystem<RenderRegistry>()!;
        Camera? cam = null;
        for (int i = 0; i < reg.Cameras.Count && cam == null; i++) cam = reg.Cameras[i];
        if (cam == null) { Console.Error.WriteLine("the benchmark scene has no camera"); return 1; }
        var bare = new BareDrawer(world, cam);
        var engineTimes = new double[frames];
        var bareTimes = new double[frames];
        var blockMedians = new List<double>[] { new(frames / Block + 2), new(frames / Block + 2) };
        var block = new double[Block];
        int nEngine = 0, nBare = 0, total = 0, inBlock = 0, blockCount = 0;
        bool warm = false, bareTurn = bareOnly;
        long allocatedBefore = 0, drawnBefore = 0, allocated = 0, drawnWhileMeasuring = 0;
        bool measured = false;
        int picturesLeft = bareOnly || shot == null ? -1 : 2;
        var options = new DesktopOptions { TargetFps = 0, VSync = false, ScreenshotPath = bareOnly ? shot : null };
        options.DrawInstead = (w, h) =>
        {
            if (!bareTurn) return false;
            bare.Draw(w, h);
            return true;
        };
        options.FrameFinished = ms =>
        {
            total++;
            if (picturesLeft >= 0 && (nBare >= frames && nEngine >= frames))
            {
                // The same moment twice: time stands still, the engine draws the next frame, plain raylib the one after.
                if (picturesLeft == 2)
                {
                    world.Time.TimeScale = 0f;
                    bareTurn = false;
                    DesktopRunner.RequestScreenshot(shot!);
                }
                else if (picturesLeft == 1)
                {
                    bareTurn = true;
                    DesktopRunner.RequestScreenshot(BarePicture(shot!));
                }
                else options.ExitAfterFrames = total + 1;
                picturesLeft--;
                return;
            }
            bool wasBare = bareTurn;
            // Turns start during the warm-up, so both ways of drawing are warm when measuring starts.
            if (++inBlock == Block)
            {
                inBlock = 0;
                if (!bareOnly) bareTurn = !bareTurn;
            }
            if (!warm)
            {
                // At least 60 frames and one particle lifetime of game time (the spray in full flow), ending on a block's end.
                if (total < 60 || world.Time.Time < 1f || inBlock != 0) return;
                warm = true;
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                drawnBefore = DesktopRunner.DrawAllocatedBytes;
                return;
            }
            int pos = inBlock == 0 ? Block - 1 : inBlock - 1; // this frame's place in its block
            if (pos > 0 && (wasBare ? nBare : nEngine) < frames)
            {
                if (wasBare) bareTimes[nBare++] = ms;
                else engineTimes[nEngine++] = ms;
                block[blockCount++] = ms;
            }
            if (pos == Block - 1)
            {
                if (blockCount > 0)
                {
                    Array.Sort(block, 0, blockCount);
                    blockMedians[wasBare ? 1 : 0].Add(block[blockCount / 2]);
                }
                blockCount = 0;
            }
            if (nBare >= frames && (bareOnly || nEngine >= frames) && !measured)
            {
                measured = true;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                drawnWhileMeasuring = DesktopRunner.DrawAllocatedBytes - drawnBefore;
                if (picturesLeft < 0) options.ExitAfterFrames = total + 1;
            }
        };
        int code = DesktopRunner.Run(world, options);
        if (nBare == 0 || (!bareOnly && nEngine == 0)) { Console.Error.WriteLine("no frames measured"); return 1; }
        Console.WriteLine(FormattableString.Invariant(
            $"bare raylib vs engine drawing [{reg.MeshRenderers.Count} meshes, {reg.Outlines.Count} outlines, fog {(bare.FogOn ? "on" : "off")}] {world.ScreenWidth}x{world.ScreenHeight}, blocks of {Block} frames, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}"));
        // Bytes per frame: all this thread allocated while measuring (both sides' frames), and apart what drawing allocated.
        double perFrame = allocated / (double)(nEngine + nBare);
        if (!bareOnly) Console.WriteLine("engine frame: " + Line(engineTimes.AsSpan(0, nEngine), perFrame));
        Console.WriteLine("bare frame:   " + Line(bareTimes.AsSpan(0, nBare), perFrame));
        Console.WriteLine(FormattableString.Invariant($"drawing allocated {drawnWhileMeasuring} bytes in all while measuring ({DesktopRunner.DrawAllocatedBytes} since the 10th frame, first uses, loading and pictures included)"));
        if (bareOnly) return code;
        // Neighbouring blocks: each engine block against the bare block after it.
        var ratios = new List<double>();
        int pairs = Math.Min(blockMedians[0].Count, blockMedians[1].Count);
        for (int i = 0; i < pairs; i++) ratios.Add(blockMedians[0][i] / blockMedians[1][i]);
        ratios.Sort();
        Console.WriteLine(FormattableString.Invariant(
            $"engine / bare: {Median(engineTimes.AsSpan(0, nEngine)) / Median(bareTimes.AsSpan(0, nBare)):0.000} (medians), {ratios[ratios.Count / 2]:0.000} (median of {pairs} block pairs, middle half {ratios[ratios.Count / 4]:0.000}–{ratios[ratios.Count * 3 / 4]:0.000})"));
        return code;
    }

    /// <summary>Where the plain raylib picture of the same moment goes: "-bare" before the extension.</summary>
    public static string BarePicture(string shot) => Path.ChangeExtension(shot, null) + "-bare" + Path.GetExtension(shot);

    private static double Median(Span<double> values)
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static string Line(Span<double> times, double bytesPerFrame)
    {
        var s = times.ToArray();
        Array.Sort(s);
        double Pct(double p) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(p * s.Length) - 1)];
        double mean = 0;
        foreach (var t in s) mean += t;
        mean /= s.Length;
        return FormattableString.Invariant($"mean {mean:0.000} ms, median {Pct(0.5):0.000} ms, p95 {Pct(0.95):0.000} ms, p99 {Pct(0.99):0.000} ms, {bytesPerFrame:0.0} B/frame over {s.Length} frames");
    }
}
