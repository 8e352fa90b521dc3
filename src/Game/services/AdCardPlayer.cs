using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Runs one desktop video card on real (unscaled) time, since the game's time is held while it plays.
/// The card's look is built by <see cref="AdCardView"/>; this part only times it and reports the result once.
/// </summary>
public sealed class AdCardPlayer : Behaviour
{
    public string placement = "";
    public float duration = 5f;
    public float elapsed;
    private Action<ShowResult>? onResult;

    /// <summary>Seconds left before the video counts as watched.</summary>
    public float Remaining => MathF.Max(0f, duration - elapsed);

    public void Begin(string placementId, float length, Action<ShowResult> result)
    {
        placement = placementId;
        duration = length;
        elapsed = 0f;
        onResult = result;
        AdCardView.Build(this);
    }

    protected override void Update()
    {
        if (onResult == null) return;
        elapsed += Time.unscaledDeltaTime;
        AdCardView.Refresh(this);
        if (elapsed >= duration) Finish(ShowResult.Finished);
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
