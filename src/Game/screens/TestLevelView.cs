using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The level-select screen: a scrolling grid of 200 numbered level buttons. Picking one stores it as
/// the current level at once; going back reloads the level scene when a level was picked, so the home
/// screen opens on the new level.
/// </summary>
public sealed class TestLevelView : AnimateView
{
    public const int LevelCount = 200;
    public const string LockLevelKey = "LockLevel";

    public GridScroller? _gridScroller;
    public Toggle? lockLevelToggle;
    public bool clickLevelItem;

    private GridScroller.OnChange? onChange;
    private Action<bool>? onLockChanged;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        if (_gridScroller != null)
        {
            onChange ??= OnChange;
            _gridScroller.Init(onChange, LevelCount, new Vector2(1f, 1f));
            // Opens on the row of the level being played, so a player far along does not scroll from 1.
            _gridScroller.ScrollToIndex(Math.Clamp(Constants.GetGameLevel(), 1, LevelCount) - 1);
        }
        InitToggleLockLevel();
    }


    public void InitToggleLockLevel()
    {
        if (lockLevelToggle == null) return;
        lockLevelToggle.SetIsOnWithoutNotify(Prefs.GetInt(LockLevelKey, 0) != 0);
        lockLevelToggle.onValueChanged.RemoveAllListeners();
        onLockChanged ??= on => Prefs.SetInt(LockLevelKey, on ? 1 : 0);
        lockLevelToggle.onValueChanged.AddListener(onLockChanged);
    }

    public void OnChange(Transform trans, int index) => trans.SceneObject.GetComponent<TestLevelItem>()?.Init(index + 1);

    public void ClickLevelCallback(int index)
    {
        Constants.SetGameLevel(index);
        clickLevelItem = true;
        _gridScroller?.RefreshCurrent();
    }

    public void ClickBack()
    {
        Singleton<ContextManager>.Instance?.Pop();
        if (clickLevelItem) World.Scenes.LoadScene(GameSetup.GameScene);
    }
}
