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

    protected override void Start()
    {
        DataLog.StartLog();
        if (Constants.GetGameLevel() == 1) mapLength = 80f;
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
        UpdatePlayerProgress(MathF.Abs(Transform.Position.Z));
    }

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

    public virtual void WinGame()
    {
        if (winView == null) winView = Singleton<UIManager>.Instance?.GetSingleUI(UIType.WinView).GetComponent<WinView>();
        int won = Constants.GetGameLevel();
        var view = GetGameView();
        GameSounds.Win();
        if (view != null) view.GoToWinView();
        else Singleton<ContextManager>.Instance?.Push(new WinViewContext());
        Constants.AddGameLevel();
        DisableTouch();
        int n = Constants.GetGameLevel();
        DataLog.FinishLevel((n - 1).ToString(CultureInfo.InvariantCulture));
        if (n == 11) DataLog.LogLevel_10_Done();
        else if (n == 2) DataLog.LogLevel_1_Done();
        else if (n - 1 == 20) DataLog.LogLevel_20_Done();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Level {0} won", won));
    }

    public virtual void LoseGame()
    {
        var view = GetGameView();
        if (view != null) view.GoToLoseView();
        else Singleton<ContextManager>.Instance?.Push(new LoseViewContext());
        DisableTouch();
        int level = Constants.GetGameLevel();
        DataLog.FailLevel(level.ToString(CultureInfo.InvariantCulture));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Level {0} lost", level));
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
