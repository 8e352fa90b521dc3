using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>How one run of the game is set up (from the command line or a test).</summary>
public sealed class GameOptions
{
    /// <summary>Stores this level number before the boot.</summary>
    public int? Level { get; set; }

    /// <summary>Whether a video is always (true) or never (false) ready.</summary>
    public bool AdsReady { get; set; } = true;

    /// <summary>Length of a desktop video card in seconds.</summary>
    public float AdSeconds { get; set; } = 5f;

    /// <summary>Plays by itself through the touch input: presses the screens' buttons, aims and sprays, dodges (demos and screenshots).</summary>
    public bool Autoplay { get; set; }

    /// <summary>How the autoplay plays a run (to win by default; idle or at one end of the track for screenshots).</summary>
    public AutopilotStyle AutoplayStyle { get; set; } = AutopilotStyle.Play;

    /// <summary>Analytics settings file; by default "analytics_settings.json" in the data folder.</summary>
    public string? AnalyticsSettingsPath { get; set; }

    /// <summary>A screen to open over the first home screen (a name of <see cref="StartScreen"/>), or null.</summary>
    public string? StartScreen { get; set; }
}

/// <summary>Registers the game's services on a world made by the engine's bootstrap, the same way for the executable and the tests.</summary>
public static class GameSetup
{
    public const string BootScene = "Boot";
    public const string GameScene = "MyGame";
    public const string AnalyticsSettingsFile = "analytics_settings.json";

    public static void Configure(GameWorld world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.MakeCurrent();
        // every message name the game sends: their receivers are looked up now, not during play
        TypeCaches.DeclareMessages("InitVolumeAndPower", "ShowShopView", "StartRun", "StopSprayWater",
            "ChangeModelEquip", "ChangeModelMaterial", "MachineStart", "MachineUpdate");
        if (options.Level is int level)
        {
            if (level < 1) throw new ArgumentOutOfRangeException(nameof(options), level, "The level number must be at least 1");
            world.RequireService<IPreferenceStore>().SetInt(Constants.PREF_GAME_LEVEL, level);
        }
        string? folder = world.GetService<IDataFolder>()?.Path;
        world.SetService<IVideoAdService>(new DesktopVideoAds(options.AdsReady) { Duration = options.AdSeconds });
        world.SetService<IAnalyticsService>(new FileAnalytics(folder));
        if (folder != null && world.GetService<IShareSheet>() == null) world.SetService<IShareSheet>(new FolderShareSheet(folder, world.GetService<IClock>()));
        var settingsPath = options.AnalyticsSettingsPath ?? (folder == null ? null : Path.Combine(folder, AnalyticsSettingsFile));
        world.SetService(FileAnalytics.LoadSettings(settingsPath));
        if (world.GetService<IHapticDevice>() == null) world.SetService<IHapticDevice>(new DesktopHapticDevice());
        // Made now, not on the first tap of a run: that frame adds no service.
        if (world.GetService<HapticManager.HapticFeedbackManager>() == null) world.SetService(new HapticManager.HapticFeedbackManager(world));
        var culture = world.GetService<IDeviceInfo>()?.CultureName ?? System.Globalization.CultureInfo.CurrentUICulture.Name;
        world.SetService(new LocalizationPackage(world.GetService<IPreferenceStore>(), culture));
        world.SetService(options);
        GlobalTouchManager.ClearListeners();
        world.GetOrAddSystem<KeyboardFinger>();
        if (options.StartScreen != null) Game.StartScreen.OpenAfterBoot(world, options.StartScreen);
        if (options.Autoplay)
            world.Scenes.SceneLoaded += scene =>
            {
                if (ComponentExists<Autopilot>(world)) return;
                var pilot = Autopilot.Attach(world, unchecked((int)world.Random.NextUInt()));
                pilot.style = options.AutoplayStyle;
                // An idle run is played to be lost: it stays on the lose screen; a "stay" run on the win screen.
                pilot.pressResults = options.AutoplayStyle is not (AutopilotStyle.Idle or AutopilotStyle.Stay);
            };
    }

    private static bool ComponentExists<T>(GameWorld world) where T : class
    {
        var keep = world.Scenes.PersistentScene;
        for (int i = 0; i < keep.RootCount; i++)
            if (keep.GetRoot(i).GetComponent<T>() != null) return true;
        return false;
    }
}
