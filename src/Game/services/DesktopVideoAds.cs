using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Desktop stand-in for the video network: a full-screen card drawn over the game for
/// <see cref="Duration"/> seconds of real time with a close button. Closing early is Skipped,
/// waiting to the end Finished. <see cref="Ready"/> says whether a video is available at all.
/// </summary>
public sealed class DesktopVideoAds : IVideoAdService
{
    public bool Ready { get; set; }
    public float Duration { get; set; } = 5f;

    /// <summary>The card on screen, or null.</summary>
    public AdCardPlayer? Current { get; private set; }

    /// <summary>Placements shown so far, in order (a record for the log and the tests).</summary>
    public List<string> Shown { get; } = new();

    public DesktopVideoAds(bool ready) => Ready = ready;

    public bool IsReady() => Ready;

    public void Show(string placementId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!Ready) { onResult(ShowResult.Failed); return; }
        Shown.Add(placementId);
        Current?.Abort();
        var card = new SceneObject("VideoAdCard");
        card.KeepAcrossSceneLoads = true;
        var player = card.AddComponent<AdCardPlayer>();
        player.Begin(placementId, Duration, result =>
        {
            if (ReferenceEquals(Current, player)) Current = null;
            onResult(result);
        });
        Current = player;
    }
}
