using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The pause card over a run: the game's time stands still while it shows; resume carries on, home
/// leaves the run for the home screen (a fresh level scene). Its look is "View/PauseCard", on its own
/// canvas above the screens; its dim back catches every touch.
/// </summary>
public sealed class PauseCard : Behaviour
{
    public const string TemplatePath = "View/PauseCard";

    [ThreadStatic] private static PauseCard? current;

    public Button? resumeBtn;
    public Button? homeBtn;
    [NonSerializedField] public float resumeScale = 1f;

    /// <summary>The card on show, or null.</summary>
    public static PauseCard? Current => current != null && !current.IsDestroyed ? current : null;

    /// <summary>Shows the card and stops the game's time; a card already up stays.</summary>
    public static PauseCard? Open()
    {
        if (Current is { } shown) return shown;
        var template = Resources.Load<SceneObject>(TemplatePath)
            ?? throw new ContentException(TemplatePath, "$", "the pause card's template is missing");
        var card = SceneObject.Instantiate(template).GetComponent<PauseCard>()
            ?? throw new ContentException(TemplatePath, "$.components", "the pause card has no PauseCard component");
        card.SceneObject.SetActive(true);
        card.resumeScale = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        current = card;
        Log.Info("Paused");
        return card;
    }

    public void ClickResume()
    {
        if (!Close()) return;
        Time.timeScale = resumeScale;
        Log.Info("Resumed");
    }

    public void ClickHome()
    {
        if (!Close()) return;
        Time.timeScale = 1f;
        World.Scenes.LoadScene(GameSetup.GameScene);
    }

    private bool Close()
    {
        if (IsDestroyed || !ReferenceEquals(current, this)) return false;
        current = null;
        Destroy(SceneObject);
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) { current = null; Time.timeScale = resumeScale; }
    }
}
