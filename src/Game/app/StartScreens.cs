using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Screens the game can open right after the boot, by name (the command line's --screen, for
/// screenshots and tests). Each entry opens its screen over the home screen of the first level
/// scene; a screen of another part of the game adds its own entry to the table.
/// </summary>
public static class StartScreens
{
    private static readonly Dictionary<string, Action> Table = new(StringComparer.Ordinal)
    {
        ["shop"] = OpenShop,
    };

    /// <summary>The known names, in a stable order (for messages and help).</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = new List<string>(Table.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    public static bool IsKnown(string name) => Table.ContainsKey(name);

    /// <summary>Adds a screen to the table (or replaces the way it opens).</summary>
    public static void Register(string name, Action open)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(open);
        Table[name] = open;
    }

    /// <summary>Opens the named screen; an unknown name is an error that names the known ones.</summary>
    public static void Open(string name)
    {
        if (!Table.TryGetValue(name, out var open))
            throw new ArgumentException($"there is no screen '{name}' to open; known: {string.Join(", ", Names)}", nameof(name));
        open();
    }

    /// <summary>
    /// Opens <paramref name="name"/> once, on the first frame of the first level scene ("MyGame"),
    /// when its objects have all woken and the home screen is up.
    /// </summary>
    public static void OpenAfterBoot(GameWorld world, string name)
    {
        if (!IsKnown(name)) Open(name); // throws with the known names
        bool done = false;
        world.Scenes.SceneLoaded += scene =>
        {
            if (done || scene.Name != GameSetup.GameScene) return;
            done = true;
            new SceneObject("StartScreen").AddComponent<StartScreenOpener>().screen = name;
        };
    }

    private static void OpenShop()
    {
        var switcher = Camera.main?.GetComponent<CameraShopSwitcher>();
        if (switcher == null) Log.Warning("The shop cannot open: the main camera has no CameraShopSwitcher");
        else switcher.ShowShopView();
    }
}

/// <summary>Opens a start screen in its first step and removes itself.</summary>
public sealed class StartScreenOpener : Behaviour
{
    public string screen = "";

    protected override void Start()
    {
        StartScreens.Open(screen);
        Destroy(SceneObject);
    }
}
