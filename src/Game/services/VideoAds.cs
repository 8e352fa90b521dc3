using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>How a shown video ended.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>The video-advertising service the game talks to: readiness, and show with one result callback.</summary>
public interface IVideoAdService
{
    bool IsReady();

    /// <summary>Shows a video of the placement; calls <paramref name="onResult"/> exactly once, on the main thread.</summary>
    void Show(string placementId, Action<ShowResult> onResult);
}
