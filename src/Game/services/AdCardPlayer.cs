using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// Runs one desktop video card on real (unscaled) time, since the game's time is held while it plays,
/// and reports its result once: the close button before the end gives Skipped, the end Finished.
/// The card's look is the template "View/VideoAdCard"; its labels are optional, so a bare card times
/// just the same.
/// </summary>
public sealed class AdCardPlayer : Behaviour
{
    public const string TemplatePath = "View/VideoAdCard";

    public string placement = "";
    public float duration = 5f;
    public float elapsed;

    public Text? titleText;
    public Text? remainingText;
    public Image? progressImg;
    public Button? closeBtn;
    /// <summary>The "watch to the end to earn" row, shown for rewarded videos only, with the icon of what they pay.</summary>
    public SceneObject? rewardRow;
    public SceneObject? coinReward;
    public SceneObject? diamondReward;

    private Action<ShowResult>? onResult;
    private int shownSeconds = -1;

    /// <summary>Seconds left before the video counts as watched.</summary>
    public float Remaining => MathF.Max(0f, duration - elapsed);

    public void Begin(string placementId, float length, Action<ShowResult> result)
    {
        placement = placementId;
        duration = length;
        elapsed = 0f;
        onResult = result;
        bool rewarded = placementId == VideoAdManager.RewardedPlacement;
        if (titleText != null) titleText.text = TextIds.Get(rewarded ? TextIds.RewardedVideo : TextIds.Video);
        var reward = VideoAdManager.Instance?.PendingReward ?? VideoReward.Coins;
        rewardRow?.SetActive(rewarded);
        coinReward?.SetActive(reward == VideoReward.Coins);
        diamondReward?.SetActive(reward == VideoReward.Diamonds);
        Refresh();
    }

    protected override void Update()
    {
        if (onResult == null) return;
        elapsed += Time.unscaledDeltaTime;
        Refresh();
        if (elapsed >= duration) Finish(ShowResult.Finished);
    }

    private void Refresh()
    {
        if (progressImg != null) progressImg.fillAmount = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        int seconds = (int)MathF.Ceiling(Remaining);
        if (remainingText != null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            remainingText.text = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The close button: before the end the video counts as skipped.</summary>
    public void ClickClose() => Finish(elapsed >= duration ? ShowResult.Finished : ShowResult.Skipped);

    /// <summary>Removes the card without a result (a new card replaced it).</summary>
    internal void Abort()
    {
        onResult = null;
        Destroy(SceneObject);
    }

    private void Finish(ShowResult result)
    {
        var callback = onResult;
        if (callback == null) return;
        onResult = null;
        Destroy(SceneObject);
        callback(result);
    }
}
