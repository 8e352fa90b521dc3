using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>The autopilot in the bonus level: it presses the start button, and at the end takes the video claim when a video is ready, else the plain one.</summary>
public sealed partial class Autopilot
{
    private BonusCanvasScript? bonusCanvas;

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
