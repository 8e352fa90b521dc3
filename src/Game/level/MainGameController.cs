using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The level controller on "MainContainer": starts the run, reports progress to the in-level screen
/// every frame and carries out the win and the loss.
/// </summary>
public class MainGameController : Behaviour
{
    public PlayerController? playerController;
    public LevelMove? LevelMove;
    [NonSerializedField] public GameView? gameView;
    [NonSerializedField] public WinView? winView;
    public float mapLength = 100f;

    protected override void Awake() => Tweens.KillAll(false);

    // The end of the level's texts, written at its start: the frame that wins or loses writes none.
    private int reportFor;
    private LevelReport? report;
    private string? wonLine, lostLine;
    private WinViewContext? winContext;
    private LoseViewContext? loseContext;

    protected override void Start()
    {
        DataLog.StartLog();
        if (Constants.GetGameLevel() == 1) mapLength = 80f;
        PrepareEndTexts(Constants.GetGameLevel());
    }

    private void PrepareEndTexts(int level)
    {
        if (report != null && reportFor == level) return;
        reportFor = level;
        report = LevelReport.For(level);
        wonLine = string.Format(CultureInfo.InvariantCulture, "Level {0} won", level);
        lostLine = string.Format(CultureInfo.InvariantCulture, "Level {0} lost", level);
        DataLog.PrepareMilestones();
        winContext = new WinViewContext();
        loseContext = new LoseViewContext();
    }

    /// <summary>A context made ahead, once: a second end of the same level makes a fresh one.</summary>
    private static T Take<T>(ref T? ready) where T : BaseContext, new()
    {
        var context = ready ?? new T();
        ready = null;
        return context;
    }

    protected override void OnDestroy()
    {
        DataLog.StopLog();
        Tweens.KillAll(false);
    }

    private int framesRun;

    protected override void Update()
    {
        // The level's result screens are made in its second and third frames (one each, so neither
        // frame stalls), and the frame that wins or loses only switches one on.
        if (framesRun < 3)
        {
            framesRun++;
            if (framesRun == 2) Singleton<UIManager>.Instance?.Preload(UIType.WinView);
            else if (framesRun == 3) Singleton<UIManager>.Instance?.Preload(UIType.LoseView);
        }
        RunProgress = mapLength > 0f ? Math.Clamp(MathF.Abs(Transform.Position.Z) / mapLength, 0f, 1f) : 0f;
        UpdatePlayerProgress(MathF.Abs(Transform.Position.Z));
    }

    /// <summary>How far along the level the run has come, 0 at the start to 1 at the end line.</summary>
    public float RunProgress { get; private set; }

    public virtual void StartGame()
    {
        playerController?.StartMoving();
        LevelMove?.startMove();
    }

    public virtual void UpdatePlayerProgress(float playerPosZ) => GetGameView()?.ChangeProgressUI(playerPosZ / mapLength);

    public virtual void UpdateWaterProgress(float waterValue) => GetGameView()?.ChangeWaterProgress(waterValue);

    public void ShowWaterEmptyView()
    {
        if (gameView != null) gameView.ShowWaterEmpty();
    }

    /// <summary>The octopus has crossed the end line; the win comes a moment later.</summary>
    public virtual void ReachEndLine()
    {
        var view = GetGameView();
        view?.ShowFinish();
        // The camera eases in on the octopus, its head under the ribbon.
        var follow = Camera.main?.GetComponent<CameraMove>();
        if (follow != null && follow.Enabled) follow.FrameFinish(view?.FinishRibbon);
    }

    public virtual void WinGame()
    {
        if (winView == null) winView = Singleton<UIManager>.Instance?.GetSingleUI(UIType.WinView).GetComponent<WinView>();
        int won = Constants.GetGameLevel();
        var view = GetGameView();
        GameSounds.Win();
        var context = Take(ref winContext);
        if (view != null) view.GoToWinView(context);
        else Singleton<ContextManager>.Instance?.Push(context);
        Constants.AddGameLevel();
        DisableTouch();
        int n = Constants.GetGameLevel();
        PrepareEndTexts(won); // written at the start unless the level changed since
        DataLog.FinishLevel(report!);
        if (n == 11) DataLog.LogLevel_10_Done();
        else if (n == 2) DataLog.LogLevel_1_Done();
        else if (n - 1 == 20) DataLog.LogLevel_20_Done();
        Log.Info(wonLine!);
    }

    public virtual void LoseGame()
    {
        var view = GetGameView();
        var context = Take(ref loseContext);
        if (view != null) view.GoToLoseView(context);
        else Singleton<ContextManager>.Instance?.Push(context);
        DisableTouch();
        PrepareEndTexts(Constants.GetGameLevel());
        DataLog.FailLevel(report!);
        Log.Info(lostLine!);
    }

    private static void DisableTouch()
    {
        var touch = GlobalTouchManager.GetInstance();
        if (touch != null) touch.Enabled = false;
    }

    protected GameView? GetGameView()
    {
        if (gameView != null) return gameView;
        var ui = Singleton<UIManager>.Instance;
        if (ui == null) return null;
        gameView = ui.GetSingleUI(UIType.GameView).GetComponent<GameView>();
        return gameView;
    }
}
