using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>The autopilot's view of the screens: is a run going on, and where is the play button.</summary>
public sealed partial class Autopilot
{
    private LevelMove? levelMove;
    private HomeView? home;
    private int tapFrames;

    /// <summary>The level is scrolling: a run is on.</summary>
    private bool IsRunning()
    {
        if (levelMove == null) levelMove = SceneObject.Find("MainContainer")?.GetComponent<LevelMove>();
        return levelMove != null && levelMove.isMoveing;
    }

    /// <summary>Taps the home screen's play button: finger down on it for a frame, then up.</summary>
    private void TryPressPlay()
    {
        if (tapFrames > 0)
        {
            if (--tapFrames == 0) finger.Set(false, pointer);
            return;
        }
        if (home == null || !home.SceneObject.ActiveInHierarchy) home = FindHome();
        var button = home?.tapPlayBtn;
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.interactable) return;
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.GetScreenRect();
        pointer = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
        finger.Set(true, pointer);
        tapFrames = 2;
    }

    private static HomeView? FindHome()
    {
        var canvas = SceneObject.Find("Canvas");
        return canvas?.GetComponentInChildren<HomeView>();
    }
}
