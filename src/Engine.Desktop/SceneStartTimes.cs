using System.Globalization;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// What the window's frames cost around a scene load: the frame that loaded the scene, the scene's
/// first frame, and the median of its frames 60 to 240 once it runs (a settled frame). Logged when
/// the window closes, one line per scene loaded, so a stall on a level's first frame shows as a ratio
/// to its settled frames. Records into fixed buffers: nothing is allocated per frame.
/// </summary>
internal sealed class SceneStartTimes
{
    private const int SettleFrom = 60, SettleTo = 240, MaxScenes = 16;

    private readonly string?[] names = new string?[MaxScenes];
    private readonly double[] loadFrame = new double[MaxScenes], firstFrame = new double[MaxScenes], firstUpdate = new double[MaxScenes], settled = new double[MaxScenes];
    private readonly double[] window = new double[SettleTo - SettleFrom];
    private int scenes = -1, framesSince = -1;
    private bool loadedNow;
    private string? loadedName;

    public void Attach(GameWorld world) => world.Scenes.SceneLoaded += scene => { loadedNow = true; loadedName = scene.Name; };

    /// <summary>One frame: its whole length and the part the world's update took.</summary>
    public void Frame(double frameMs, double updateMs)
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
        }
    }
}
