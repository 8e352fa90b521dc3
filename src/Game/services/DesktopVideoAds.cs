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
        var card = MakeCard();
        card.KeepAcrossSceneLoads = true;
        var player = card.GetComponent<AdCardPlayer>() ?? card.AddComponent<AdCardPlayer>();
        player.Begin(placementId, Duration, result =>
        {
            if (ReferenceEquals(Current, player)) Current = null;
            onResult(result);
        });
        Current = player;
    }

    /// <summary>The card from its template; a bare object when the content has none (logic tests).</summary>
    private static SceneObject MakeCard()
    {
        var template = GameWorld.Current.GetService<ResourceLoader>() == null ? null : Resources.Load<SceneObject>(AdCardPlayer.TemplatePath);
        if (template == null) return new SceneObject("VideoAdCard");
        var card = SceneObject.Instantiate(template);
        card.Name = "VideoAdCard";
        return card;
    }
}
