using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>The autopilot in the bonus level: it presses the start button, and at the end takes the video claim when a video is ready, else the plain one.</summary>
public sealed partial class Autopilot
{
    private BonusCanvasScript? bonusCanvas;

    /// <summary>How much nearer than it is a reward bubble seems for its coins (0 for every other target): a player chases the big ones.</summary>
    private static float BubbleLure(SceneObject o)
        => o.GetComponent<RewardBubbleScript>() is { } bubble ? 0.1f * Math.Clamp(bubble.goldCount, 0, 25) : 0f;

    /// <summary>
    /// A reward bubble the stream already flies over (it only comes closer, and the arc is higher
    /// nearer the nozzle): a player gives it up and waters the next one.
    /// </summary>
    private static bool StreamPassesOver(SceneObject o, Bounds b, ParticleSystem? stream)
    {
        if (stream == null || o.GetComponent<RewardBubbleScript>() == null) return false;
        var t0 = stream.Transform;
        var dir = t0.Forward;
        float vz = stream.startSpeed * dir.Z;
        if (vz <= 0.1f) return false;
        float t = (b.Center.Z - t0.Position.Z) / vz;
        if (t <= 0f) return true;
        float y = t0.Position.Y + stream.startSpeed * dir.Y * t - 0.5f * 9.81f * stream.gravityModifier * t * t;
        return y > b.Max.Y + 0.15f; // the arc as a player judges it: a little above the drops' real path
    }

    /// <summary>The button of the bonus display a player would press now, or null (no bonus display, or nothing to press).</summary>
    private Button? BonusButton(out bool found)
    {
        if (bonusCanvas == null || !bonusCanvas.SceneObject.ActiveInHierarchy)
            bonusCanvas = SceneObject.Find(RewardBubbleScript.BonusCanvasName)?.GetComponent<BonusCanvasScript>();
        found = bonusCanvas != null;
        if (bonusCanvas == null) return null;
        if (bonusCanvas.IsEndViewShown)
        {
            if (!pressResults) return null;
            var video = bonusCanvas.rewardAdsBtn;
            bool ready = VideoAdManager.Instance?.IsAdsReady() == true;
            return ready && Showing(video) ? video : Showing(bonusCanvas.getBonusBtn) ? bonusCanvas.getBonusBtn : null;
        }
        return pressPlay && Showing(bonusCanvas.tapPlayBtn) ? bonusCanvas.tapPlayBtn : null;
    }
}
