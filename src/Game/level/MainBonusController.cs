using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The level controller of the bonus scene: one of the alternative bonus tracks is switched on per
/// visit, the run starts from the bonus display's start button, and crossing the end line plays the
/// win sound and effect and opens the display's reward panel. The stored level never changes here,
/// and there is no in-level screen to report to.
/// </summary>
public sealed class MainBonusController : MainGameController
{
    public BonusCanvasScript? bonusCanvasScript;
    public MyAudioHelper? myAudioHelper;
    public SceneObject? winFxGo;
    public SceneObject[] bonusLevelGos = Array.Empty<SceneObject>();

    private readonly List<RewardBubbleScript> bubbles = new();
    private bool running, stopped;

    /// <summary>Index in <see cref="bonusLevelGos"/> of the track of this visit, or -1 when there is none.</summary>
    public int TrackIndex { get; private set; } = -1;

    protected override void Awake()
    {
        Tweens.KillAll(false);
        if (bonusLevelGos.Length == 0) return;
        TrackIndex = Rand.Range(0, bonusLevelGos.Length);
        var track = bonusLevelGos[TrackIndex];
        if (track == null) return;
        track.SetActive(true);
        track.GetComponentsInChildren(bubbles, includeInactive: true);
        int coins = 0;
        for (int i = 0; i < bubbles.Count; i++) coins += Math.Max(0, bubbles[i].goldCount);
        bubbles.Clear();
        bonusCanvasScript?.PrepareTallyTexts(coins);
    }

    protected override void Start()
    {
        mapLength = 60f;
        startedLine = StartedLine(TrackIndex); // made with the level: the tap that starts the run builds no text
    }

    private string? startedLine;

    private static string StartedLine(int trackIndex) => string.Format(CultureInfo.InvariantCulture, "Bonus level started (track {0})", trackIndex + 1);

    public override void UpdatePlayerProgress(float playerPosZ) { }

    public override void UpdateWaterProgress(float waterValue) { }

    /// <summary>The display's start button: the player starts and the level scrolls.</summary>
    public void StartBonusGame()
    {
        if (running) return;
        running = true;
        playerController?.StartMoving();
        LevelMove?.startMove();
        Log.Info(startedLine ??= StartedLine(TrackIndex));
    }

    /// <summary>Called by the player's end-line routine.</summary>
    /// <summary>The bonus level's end shows its own reward panel, not the run's finish.</summary>
    public override void ReachEndLine() { }

    public override void WinGame() => StopBonusGame();

    /// <summary>The end of the run: win sound, win effect, reward panel. Nothing is stored, logged to analytics or pushed.</summary>
    public void StopBonusGame()
    {
        if (stopped) return;
        stopped = true;
        myAudioHelper?.PlayWinAudio();
        winFxGo?.SetActive(true);
        bonusCanvasScript?.ShowEndBonusView();
    }
}
