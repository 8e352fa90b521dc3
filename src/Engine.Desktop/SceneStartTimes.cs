using System.Globalization;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// What the window's frames cost around a scene load: the frame that loaded the scene, the scene's
/// first frame, and the median of its frames 60 to 240 once it runs (a settled frame). Logged when
/// the window closes, one line per scene loaded, so a stall on a level's first frame shows as a ratio
/// to its settled frames; with it, the frames of its first seconds that ran long and how many methods
/// the runtime compiled on the game thread in them (first calls of code nothing compiled ahead).
/// Records into fixed buffers: nothing is allocated per frame.
/// </summary>
internal sealed class SceneStartTimes
{
    private const int SettleFrom = 60, SettleTo = 240, MaxScenes = 16;

    /// <summary>A frame longer than this in a scene's first seconds counts as a stall.</summary>
    public const double SlowFrameMs = 25.0;

    /// <summary>An update (the world's frame, without drawing) longer than this in a scene's first seconds counts as a stall: a settled one takes about a millisecond, so this holds on a busy machine where whole frames pass 25 ms anyway.</summary>
    public const double SlowUpdateMs = 10.0;

    /// <summary>How long after its load a scene's frames are watched for stalls, in milliseconds of real time.</summary>
    public const double WatchMs = 6000.0;

    private readonly string?[] names = new string?[MaxScenes];
    private readonly double[] loadFrame = new double[MaxScenes], firstFrame = new double[MaxScenes], firstUpdate = new double[MaxScenes], settled = new double[MaxScenes];
    private readonly double[] longestSlow = new double[MaxScenes], watchedMs = new double[MaxScenes];
    private readonly int[] slowFrames = new int[MaxScenes], slowUpdates = new int[MaxScenes];
    private readonly double[] longestUpdate = new double[MaxScenes];
    private readonly long[] slowCompiled = new long[MaxScenes], watchCompiled = new long[MaxScenes];
    private readonly double[] window = new double[SettleTo - SettleFrom];
    private int scenes = -1, framesSince = -1;
    private bool loadedNow;
    private string? loadedName;

    public void Attach(GameWorld world) => world.Scenes.SceneLoaded += scene => { loadedNow = true; loadedName = scene.Name; };

    /// <summary>One frame: its whole length, the part the world's update took, and the methods compiled on the game thread in it.</summary>
    public void Frame(double frameMs, double updateMs, long compiledMethods = 0)
    {
        if (loadedNow)
        {
            loadedNow = false;
            if (scenes >= 0 && framesSince < SettleTo) Settle(framesSince - SettleFrom);
            if (scenes + 1 >= MaxScenes) { framesSince = -1; return; }
            scenes++;
            names[scenes] = loadedName;
            loadFrame[scenes] = frameMs;
            framesSince = 0;
            return;
        }
        if (framesSince < 0) return;
        framesSince++;
        if (watchedMs[scenes] < WatchMs)
        {
            watchedMs[scenes] += frameMs;
            watchCompiled[scenes] += compiledMethods;
            if (updateMs > SlowUpdateMs) slowUpdates[scenes]++;
            longestUpdate[scenes] = Math.Max(longestUpdate[scenes], updateMs);
            if (frameMs > SlowFrameMs)
            {
                slowFrames[scenes]++;
                slowCompiled[scenes] += compiledMethods;
                longestSlow[scenes] = Math.Max(longestSlow[scenes], frameMs);
            }
        }
        if (framesSince == 1) { firstFrame[scenes] = frameMs; firstUpdate[scenes] = updateMs; }
        if (framesSince > SettleFrom && framesSince <= SettleTo) window[framesSince - SettleFrom - 1] = frameMs;
        if (framesSince == SettleTo) Settle(window.Length);
    }

    private void Settle(int n)
    {
        if (n <= 0) { settled[scenes] = double.NaN; return; }
        Array.Sort(window, 0, n);
        settled[scenes] = window[n / 2];
    }

    /// <summary>One line per scene: load frame, first frame (its update), settled frame and the first frame's ratio to it.</summary>
    public IEnumerable<string> Lines()
    {
        if (scenes >= 0 && framesSince >= 0 && framesSince < SettleTo) Settle(framesSince - SettleFrom);
        for (int i = 0; i <= scenes; i++)
        {
            string settle = double.IsNaN(settled[i]) ? "not settled (fewer than 60 frames)" : string.Create(CultureInfo.InvariantCulture, $"settled frame {settled[i]:0.0} ms (median of its frames 60-240); first frame {firstFrame[i] / settled[i]:0.0} x settled");
            yield return string.Create(CultureInfo.InvariantCulture, $"Scene '{names[i]}': load frame {loadFrame[i]:0.0} ms, first frame {firstFrame[i]:0.0} ms (update {firstUpdate[i]:0.0} ms), {settle}");
            yield return string.Create(CultureInfo.InvariantCulture, $"Scene '{names[i]}': {slowFrames[i]} frame(s) over {SlowFrameMs:0} ms in its first {watchedMs[i] / 1000:0.0} s (longest {longestSlow[i]:0.0} ms, {slowCompiled[i]} method(s) compiled on the game thread in them; {watchCompiled[i]} in all its frames then); {slowUpdates[i]} update(s) over {SlowUpdateMs:0} ms (longest {longestUpdate[i]:0.0} ms)");
        }
    }
}
