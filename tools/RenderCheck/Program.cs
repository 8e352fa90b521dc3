using System.Globalization;
using System.Text.Json;
using Drenchfall.Engine;
using Drenchfall.Engine.Desktop;

namespace Drenchfall.RenderCheck;

/// <summary>
/// Opens the real game window on a test picture.
///   shot OUT.png PROBES.json [SECONDS] [WxH] [RESIZE-WxH]  draw the test scene for SECONDS of game time at 60 frames a second however fast they draw (default 1.2, so
///                                      the spray is in full flow) in a WxH window (default 540x960), optionally resized on the
///                                      2nd frame, save the last frame and the probe points
///   bench [FRAMES] [LEAVE-OUT] [SHOT]  draw the benchmark scene uncapped; print median and 95th-percentile ms per frame
///                                      (SHOT: also save the last frame there)
///                                      (LEAVE-OUT: comma-separated parts to drop: fog, particles, outlines, meshes,
///                                      ground (the board and the sea that fill the screen, two of the 80 meshes);
///                                      "unshared" gives each mesh its own material copy, so none share a draw;
///                                      "scenery" adds what a level's scenery draws: fish, plants, an arch, towers,
///                                      props and a blob shadow under every mesh ("scenery,compare" alternates
///                                      20-frame blocks with it on and off and prints the ratio; "-shadows", "-fish",
///                                      "-plants", "-arch", "-towers" or "-props" leave that group of the scenery out);
///                                      "compare" alternates 20-frame blocks with and without instanced draws
///                                      and prints both, FRAMES counting the instanced ones;
///                                      "bare" alternates 20-frame blocks drawn by the engine and by plain raylib
///                                      calls of the same scene in the same window, and prints the ratio;
///                                      "bareonly" draws only the plain raylib picture, to set its SHOT beside the engine's)
///   meshes                             list the baked scenery meshes with their vertices and triangles (needs no window)
///   timed SECONDS SCALE                run the test scene at time scale SCALE with --exit-after SECONDS; print the game and real time it ran
///   sound                              play a WAV clip from content, a looping synthesised clip and a delayed one; print when each sounded
///   glyphs                             build the font atlases text by text; check every new character has its glyph
///   share DATA-DIR                     share a picture of the window into DATA-DIR/Shared as the share button does; print what was written
///   jet OUT.png PROBES.json            the game's water jet spraying at a wall; save the picture and points along its path
///   show                               draw the test scene until the window is closed
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: RenderCheck shot OUT.png PROBES.json [SECONDS] | timed SECONDS SCALE | bench [FRAMES] | glyphs | show"); return 2; }
        if (args[0] == "meshes") return BenchScenery.ListMeshes();
        if (!DisplayCheck.Available()) { Console.Error.WriteLine("No display: nothing to draw on."); return 3; }
        switch (args[0])
        {
            case "shot": return Shot(args);
            case "bench": return Bench(args);
            case "timed": return Timed(args);
            case "sound": return Sound();
            case "share": return ShareCheck.Run(args);
            case "glyphs": return GlyphCheck.Run();
            case "jet" when args.Length >= 3: return JetCheck.Run(args[1], args[2]);
            case "show":
            {
                using var world = new GameWorld(1);
                TestScene.Build(world, true);
                return DesktopRunner.Run(world, new DesktopOptions());
            }
            default: Console.Error.WriteLine($"unknown mode '{args[0]}'"); return 2;
        }
    }

    private static int Shot(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: RenderCheck shot OUT.png PROBES.json [SECONDS]"); return 2; }
        double seconds = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 1.2;
        using var world = new GameWorld(1);
        var cam = TestScene.Build(world, true);
        var options = new DesktopOptions { ScreenshotPath = args[1], ExitAfterSeconds = seconds, TargetFps = 0, VSync = false, FixedFrameTime = 1f / 60f };
        if (args.Length > 4)
        {
            var wh = args[4].Split('x');
            options.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            options.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
        }
        if (args.Length > 5)
        {
            var wh = args[5].Split('x');
            PointerProbe.ResizeTo = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
        }
        int code = DesktopRunner.Run(world, options);
        var probes = TestScene.Probes(cam, world.ScreenWidth, world.ScreenHeight);
        File.WriteAllText(args[2], JsonSerializer.Serialize(probes));
        return code;
    }

    private static int CountParticles(GameWorld world)
    {
        var reg = world.GetSystem<RenderRegistry>();
        int n = 0;
        if (reg != null) for (int i = 0; i < reg.Particles.Count; i++) n += reg.Particles[i].DrawnParticles.Length;
        return n;
    }

    private static int Sound()
    {
        using var world = new GameWorld(1);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().backgroundColor = TestScene.Sky;
        string wavFile = Path.Combine(ContentFolder.Find(), "Sounds", "click_point.wav");
        var wav = AudioClip.FromWav(File.ReadAllBytes(wavFile), "Sounds/click_point.wav");
        const int rate = 44100;
        var samples = new float[rate / 4];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 660 * i / rate);
        var beep = AudioClip.Create("beep", samples, 1, rate);

        AudioSource Source(string name, AudioClip clip)
        {
            var s = new SceneObject(name).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = clip;
            return s;
        }
        var once = Source("Wav", wav);
        once.volume = 0.8f;
        var looped = Source("Loop", beep);
        looped.loop = true;
        looped.pitch = 1.5f;
        looped.volume = 0.5f;
        var delayed = Source("Delayed", beep);
        var probe = new SceneObject("SoundProbe").AddComponent<SoundProbe>();
        probe.Sources = new[] { once, looped, delayed };
        once.Play();
        looped.Play();
        delayed.PlayDelayed(0.4f);
        int code = DesktopRunner.Run(world, new DesktopOptions { ExitAfterSeconds = 1.2 });
        Console.WriteLine(FormattableString.Invariant($"wav clip {wav.length:0.000} s, beep clip {beep.length:0.000} s"));
        Console.WriteLine(probe.Report());
        return code;
    }

    private static int Timed(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("usage: RenderCheck timed SECONDS SCALE"); return 2; }
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        float scale = float.Parse(args[2], CultureInfo.InvariantCulture);
        using var world = new GameWorld(1);
        TestScene.Build(world, false);
        world.Time.TimeScale = scale;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int code = DesktopRunner.Run(world, new DesktopOptions { ExitAfterSeconds = seconds });
        Console.WriteLine(FormattableString.Invariant(
            $"timed run: game {world.Time.TimeAsDouble:0.000} s, real {clock.Elapsed.TotalSeconds:0.000} s, {world.Time.FrameCount} frames"));
        return code;
    }

    /// <summary>
    /// The ratio of each block's median frame time to its neighbour's of the other kind (an "on" block
    /// and the "off" block after it), then the median and quartiles of those ratios: a machine whose
    /// load changes over the run moves both blocks of a pair alike, so this is steadier than the ratio
    /// of the two overall medians.
    /// </summary>
    private static (int Pairs, double Median, double Low, double High) PairedBlocks(double[] ms, bool[] off, int count, int block)
    {
        var ratios = new List<double>();
        for (int start = 0; start + 2 * block <= count; start += 2 * block)
        {
            if (off[start] || !off[start + block]) continue; // not an on block followed by an off one
            ratios.Add(BlockMedian(ms, start, block) / BlockMedian(ms, start + block, block));
        }
        if (ratios.Count == 0) return (0, double.NaN, double.NaN, double.NaN);
        ratios.Sort();
        double At(double q) => ratios[Math.Clamp((int)Math.Round(q * (ratios.Count - 1)), 0, ratios.Count - 1)];
        return (ratios.Count, At(0.5), At(0.25), At(0.75));
    }

    private static double BlockMedian(double[] ms, int start, int length)
    {
        var b = ms.AsSpan(start, length).ToArray();
        Array.Sort(b);
        return b[length / 2];
    }

    private static int Bench(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        const int warmup = 60;
        using var world = new GameWorld(1);
        string leaveOut = args.Length > 2 ? args[2] : "";
        var scenery = BenchScene.Build(world, leaveOut);
        var times = new double[frames];
        int n = 0, total = 0, nOff = 0;
        long drawn = 0, callsOn = 0, callsOff = 0;
        bool compare = leaveOut.Contains("compare");
        // "bare" alternates blocks of frames drawn by the engine's renderer with blocks of the same
        // scene drawn by plain raylib calls, in this window and process (BareDrawer).
        if (leaveOut.Contains("bare")) return BareCompare.Run(world, frames, leaveOut.Contains("bareonly"), args.Length > 3 ? args[3] : null);
        // With "scenery,compare" the blocks take turns with the scenery drawn and switched off instead.
        bool sceneryCompare = compare && scenery != null;
        var timesOff = new double[frames];
        // every measured frame in order, and whether it was drawn without, for the paired blocks below
        var sequence = new double[frames * 2];
        var sequenceOff = new bool[frames * 2];
        bool warm = false;
        long allocatedBefore = 0;
        var options = new DesktopOptions { TargetFps = 0, VSync = false, ScreenshotPath = args.Length > 3 ? args[3] : null };
        options.FrameFinished = ms =>
        {
            total++;
            // Warm up until the spray is in full flow (one particle lifetime of game time) and for at least 60 frames.
            if (!warm)
            {
                if (total < warmup || world.Time.Time < 1f) return;
                warm = true;
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                return;
            }
            if (n < frames)
            {
                bool off = sceneryCompare ? !scenery!.ActiveSelf : compare && !options.InstancedDraws;
                sequence[n + nOff] = ms;
                sequenceOff[n + nOff] = off;
                if (off) { timesOff[nOff++] = ms; callsOff += DesktopRunner.LastFrameDrawCalls; }
                else { times[n++] = ms; callsOn += DesktopRunner.LastFrameDrawCalls; }
                drawn += CountParticles(world);
                // Comparing: blocks of 20 frames with and without instanced draws (or the scenery) take turns.
                if (compare && (n + nOff) % 20 == 0)
                {
                    if (sceneryCompare) scenery!.SetActive(!scenery.ActiveSelf);
                    else options.InstancedDraws = !options.InstancedDraws;
                }
            }
            if (n == frames) options.ExitAfterFrames = total + 1;
        };
        int code = DesktopRunner.Run(world, options);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var measured = times.Take(n).OrderBy(x => x).ToArray();
        if (compare && nOff > 0)
        {
            var off = timesOff.Take(nOff).OrderBy(x => x).ToArray();
            double offMedian = off[off.Length / 2];
            Console.WriteLine(FormattableString.Invariant(
                $"same run, without {(sceneryCompare ? "the scenery" : "instanced draws")}: {off.Length} frames, median {offMedian:0.00} ms, p95 {off[Math.Min(off.Length - 1, (int)(off.Length * 0.95))]:0.00} ms"));
            var on = times.Take(n).OrderBy(x => x).ToArray();
            if (sceneryCompare && on.Length > 0)
            {
                Console.WriteLine(FormattableString.Invariant($"scenery on / off, median frame time: {on[on.Length / 2] / offMedian:0.000}"));
                Console.WriteLine(FormattableString.Invariant($"scenery on / off, mesh draw calls per frame: {callsOn / (double)on.Length:0.0} / {callsOff / (double)nOff:0.0}"));
                var (sceneryMeshes, triangles, shadowTriangles) = BenchScenery.Count(scenery!);
                Console.WriteLine(FormattableString.Invariant($"scenery: {sceneryMeshes} meshes, {triangles} triangles ({shadowTriangles} of them shadows')"));
                var (pairs, mid, low, high) = PairedBlocks(sequence, sequenceOff, n + nOff, 20);
                Console.WriteLine(FormattableString.Invariant($"scenery on / off, median over {pairs} neighbouring pairs of 20-frame blocks (each block's median): {mid:0.000}, quartiles {low:0.000} to {high:0.000}"));
            }
        }
        if (measured.Length == 0) { Console.Error.WriteLine("no frames measured"); return 1; }
        double Pct(double p) => measured[Math.Min(measured.Length - 1, (int)Math.Ceiling(p * measured.Length) - 1)];
        double median = Pct(0.5), p95 = Pct(0.95);
        var reg = world.GetSystem<RenderRegistry>();
        int meshCount = reg?.MeshRenderers.Count ?? 0, outlines = reg?.Outlines.Count ?? 0;
        double particles = drawn / (double)(measured.Length + nOff);
        Console.WriteLine(FormattableString.Invariant(
            $"render bench [{meshCount} meshes, {outlines} outlines, {particles:0} particles on average, fog {(leaveOut.Contains("fog") ? "off" : "on")}] {(leaveOut.Length > 0 ? "options " + leaveOut + " " : "")}{world.ScreenWidth}x{world.ScreenHeight}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}: {measured.Length} frames, median {median:0.00} ms, p95 {p95:0.00} ms, {allocated / (double)measured.Length:0} bytes allocated per frame ({DesktopRunner.DrawAllocatedBytes} bytes by drawing in all)"));
        Console.WriteLine(FormattableString.Invariant(
            $"window frame: mean {measured.Average():0.000} ms, median {median:0.000} ms, p95 {p95:0.000} ms, p99 {Pct(0.99):0.000} ms, {allocated / (double)measured.Length:0.0} B/frame over {measured.Length} frames"));
        return code;
    }
}
