/*
 * ContextManager stacks these objects, fetches the screen to notify from UIManager by ViewType,
 * and passes that same object to the screen's notifications. The subclasses add no data; each only
 * fixes the screen type.
 */
namespace Drenchfall.Game;

/// <summary>One entry of the screen stack: which screen it shows.</summary>
public class BaseContext
{
    /// <summary>
    /// Set only at construction, so popping an entry looks up the same screen type that its push
    /// entered.
    /// </summary>
    public UIType ViewType { get; }
    public BaseContext(UIType viewType) => ViewType = viewType;
}

public sealed class HomeViewContext : BaseContext { public HomeViewContext() : base(UIType.HomeView) { } }
public sealed class GameViewContext : BaseContext { public GameViewContext() : base(UIType.GameView) { } }
public sealed class WinViewContext : BaseContext { public WinViewContext() : base(UIType.WinView) { } }
public sealed class LoseViewContext : BaseContext { public LoseViewContext() : base(UIType.LoseView) { } }
public sealed class SettingsViewContext : BaseContext { public SettingsViewContext() : base(UIType.SettingsView) { } }
public sealed class TestLevelContext : BaseContext { public TestLevelContext() : base(UIType.TestLevelView) { } }
public sealed class ShopView2Context : BaseContext { public ShopView2Context() : base(UIType.ShopView2) { } }
