using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The screens the game can open by itself right after the boot (the command line's --screen), by
/// name. Each opens the way its home-screen button does, over the first home screen.
/// </summary>
public static class StartScreen
{
    private static readonly (string Name, Action Open)[] Table =
    {
        ("settings", () => Singleton<ContextManager>.Instance?.Push(new SettingsViewContext())),
        ("levels", () => Singleton<ContextManager>.Instance?.Push(new TestLevelContext())),
        ("shop", () => OpenShop()),
        // the shop on its gear tab, and the shop right after a tap on its random purchase (for screenshots)
        ("shop-gear", () => OpenShop()?.ClickShowEquip()),
        ("shop-buy", () => OpenShop()?.ClickRandomBuy()),
        // The bonus level, as the win that reaches level 5 opens it.
        ("bonus", () => GameWorld.Current.Scenes.LoadScene(WinView.BonusScene)),
        // The reward video card, as the offline dialog's double button opens it.
        ("video", () => VideoAdManager.Instance?.ShowRewardVideo(null, null)),
        // A run just started and paused on its card (for pictures of the card).
        ("pause", () =>
        {
            Singleton<UIManager>.Instance?.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()?.ClickToPlay();
            PauseCard.Open();
        }),
    };

    /// <summary>The names that can be given, in table order.</summary>
    public static IEnumerable<string> Names
    {
        get { foreach (var (name, _) in Table) yield return name; }
    }

    public static bool IsKnown(string name)
    {
        foreach (var (n, _) in Table) if (n == name) return true;
        return false;
    }

    /// <summary>Opens the named screen now; false for an unknown name.</summary>
    public static bool Open(string name)
    {
        foreach (var (n, open) in Table)
        {
            if (n != name) continue;
            open();
            return true;
        }
        return false;
    }

    /// <summary>The shop opens from the main camera's switcher, as the home screen's shop button does.</summary>
    private static ShopView2? OpenShop()
    {
        var switcher = Camera.main?.GetComponent<CameraShopSwitcher>();
        if (switcher == null)
        {
            Log.Warning("The shop cannot open: the main camera has no CameraShopSwitcher");
            return null;
        }
        switcher.ShowShopView();
        return switcher.shopCanvasGo?.GetComponent<ShopView2>();
    }

    /// <summary>Opens the named screen once, as soon as the first level scene shows its home screen.</summary>
    public static void OpenAfterBoot(GameWorld world, string name)
    {
        if (!IsKnown(name)) throw new ArgumentException($"There is no start screen named '{name}' (known: {string.Join(", ", Names)})", nameof(name));
        world.MakeCurrent();
        var o = new SceneObject("StartScreen") { KeepAcrossSceneLoads = true };
        o.AddComponent<StartScreenOpener>().screen = name;
    }
}

/// <summary>Waits for the home screen of a level scene, opens its screen over it, and removes itself.</summary>
public sealed class StartScreenOpener : Behaviour
{
    public string screen = "";

    protected override void Update()
    {
        var stack = Singleton<ContextManager>.Instance;
        if (stack == null || World.Scenes.ActiveScene.Name != GameSetup.GameScene || stack.Peek()?.ViewType != UIType.HomeView) return;
        StartScreen.Open(screen);
        Destroy(SceneObject);
    }
}
