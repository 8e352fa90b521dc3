using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Every video request goes through here: checks readiness, holds game time while the video plays,
/// logs the request and runs the caller's action when the video closes.
/// </summary>
public sealed class VideoAdManager : ComponentSingleton<VideoAdManager>
{
    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    public Action? sucAction;
    public Action? failAction;

    private static IVideoAdService? Service => GameWorld.Current.GetService<IVideoAdService>();

    public bool IsAdsReady() => Service?.IsReady() == true;

    /// <summary>Interstitial video; nothing happens (no action runs) when none is ready.</summary>
    public void ShowVideo(Action? sucAction, Action? failAction)
    {
        if (!Begin(sucAction, failAction, InterstitialPlacement)) return;
        DataLog.LogDefaultVideo();
    }

    /// <summary>What the rewarded video being shown pays, for the card to show its icon.</summary>
    public VideoReward PendingReward { get; private set; }

    /// <summary>Rewarded video; nothing happens (no action runs) when none is ready.</summary>
    public void ShowRewardVideo(Action? sucAction, Action? failAction, VideoReward reward = VideoReward.Coins)
    {
        PendingReward = reward;
        if (!Begin(sucAction, failAction, RewardedPlacement)) return;
        DataLog.LogRewardVideo();
    }

    private bool Begin(Action? suc, Action? fail, string placement)
    {
        var service = Service;
        if (service == null || !service.IsReady()) return false;
        Time.timeScale = 0f;
        sucAction = suc;
        failAction = fail;
        service.Show(placement, HandleShowResult);
        return true;
    }

    public void HandleShowResult(ShowResult result)
    {
        Time.timeScale = 1f;
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                sucAction?.Invoke();
                break;
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                failAction?.Invoke();
                break;
            case ShowResult.Skipped:
                // A skipped video never pays the reward for watching: only the failure action runs.
                Log.Info("The ad was skipped before reaching the end.");
                failAction?.Invoke();
                break;
        }
    }
}
