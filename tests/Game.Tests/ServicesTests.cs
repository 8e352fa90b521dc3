/*
 * Covers the services around the game: video ads, analytics, haptics and the language package. The
 * tests register desktop versions of these services in a TestWorld and then go through the same
 * entry points as the game, such as VideoAdManager, DataLog and HapticBridge, reading the outcome
 * from what the service recorded or from the world's log. Services have to be registered before
 * the entry point is used. LocalizationPackage needs no world and is tested directly on a
 * preference store in memory.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

public class VideoAdTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly DesktopVideoAds ads = new(ready: true);
    /// <summary>
    /// Given no folder, so these tests read the events from Lines in memory.
    /// </summary>
    private readonly FileAnalytics analytics = new(null);

    public VideoAdTests()
    {
        w.World.SetService<IVideoAdService>(ads);
        w.World.SetService<IAnalyticsService>(analytics);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void NoVideoReadyLeavesTimeRunningAndCallsNothing()
    {
        ads.Ready = false;
        int calls = 0;
        VideoAdManager.Instance!.ShowVideo(() => calls++, () => calls++);
        VideoAdManager.Instance!.ShowRewardVideo(() => calls++, () => calls++);
        // 400 steps are more than 6 s, longer than the roughly 5 s a shown ad takes, so a callback
        // that came late would still be counted. Both actions raise the same counter, since
        // neither may run.
        w.Step(400);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, calls);
        Assert.Empty(ads.Shown);
        Assert.Empty(analytics.Lines); // nothing logged either
    }

    [Fact]
    public void WatchedToTheEndRunsTheSuccessActionOnRealTime()
    {
        string result = "";
        VideoAdManager.Instance!.ShowRewardVideo(() => result += "reward", () => result += "fail");
        // Showing an ad stops game time at once. The code that ends the ad has to set it back to
        // 1, or the game would stay frozen.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(new[] { "rewardedVideo" }, ads.Shown);
        Assert.Contains("\"RewardedVideo\"", analytics.Lines[^1]);
        // The card ends at about 300 frames, or 5 s: nothing may have happened at 299 and the
        // reward must be there by 301. Collecting the results in one string also shows an action
        // that runs twice or both actions running.
        w.Step(299); // time scale 0, but the card runs on real time
        Assert.Equal("", result);
        w.Step(2);
        Assert.Equal("reward", result);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(w.Log.Contains("The ad was successfully shown."));
    }

    [Fact]
    public void ClosingEarlyIsSkippedAndNeverPaysTheReward()
    {
        string result = "";
        VideoAdManager.Instance!.ShowRewardVideo(() => result += "reward", () => result += "fail");
        w.Step(60);
        ads.Current!.ClickClose();
        Assert.Equal("fail", result);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(w.Log.Contains("The ad was skipped before reaching the end."));

        // without a failure action a skip runs nothing
        VideoAdManager.Instance!.ShowRewardVideo(() => result += "reward", null);
        ads.Current!.ClickClose();
        // The text is unchanged from the first half, so neither the reward nor the failure action
        // left over from the previous ad has run.
        Assert.Equal("fail", result);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(ShowResult.Failed)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Finished)]
    public void EveryResultRestoresTimeEvenWithoutActions(ShowResult r)
    {
        var m = VideoAdManager.Instance!;
        // Stopped by hand, because HandleShowResult is called directly and no ad has been shown to
        // stop it. The actions are cleared to prove that restoring time does not depend on having
        // one to run.
        Time.timeScale = 0f;
        m.sucAction = null;
        m.failAction = null;
        m.HandleShowResult(r);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void FailedRunsTheFailureActionAndLogsAnError()
    {
        string result = "";
        var m = VideoAdManager.Instance!;
        m.sucAction = () => result += "ok";
        m.failAction = () => result += "fail";
        m.HandleShowResult(ShowResult.Failed);
        Assert.Equal("fail", result);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "The ad failed to be shown.");
    }

    [Fact]
    public void InstanceIsMadeOnceAndSurvivesASceneLoad()
    {
        w.World.Scenes.Register("Empty", _ => { });
        var first = VideoAdManager.Instance!;
        Assert.Equal("VideoAdManager", first.SceneObject.Name);
        w.World.Scenes.LoadScene("Empty");
        w.Step();
        // The same object before and after the load means that callbacks held by the manager are
        // not lost when the scene changes while an ad is on.
        Assert.Same(first, VideoAdManager.Instance);
        Assert.True(first.SceneObject.IsLive);
    }
}

public class AnalyticsTests : IDisposable
{
    private readonly TestWorld w = new();
    /// <summary>
    /// A fresh name for each test instance, so tests do not see each other's files. The folder is
    /// not created here, because one case below needs to put a file at this very path.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenchfall-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        w.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void SettingsComeFromTheFileAndTheKeyIsNeverWritten()
    {
        Directory.CreateDirectory(folder);
        var settingsFile = Path.Combine(folder, "analytics_settings.json");
        File.WriteAllText(settingsFile, "{\"appKey\":\"0123456789abcdef0123456789abcdef\",\"channel\":\"DesktopTest\"}");
        var settings = FileAnalytics.LoadSettings(settingsFile);
        var analytics = new FileAnalytics(folder);
        w.World.SetService(settings);
        w.World.SetService<IAnalyticsService>(analytics);
        DataLog.StartLog();
        DataLog.FinishLevel("3");
        DataLog.StopLog();
        var text = File.ReadAllText(Path.Combine(folder, FileAnalytics.EventsFileName));
        Assert.Contains("DesktopTest", text);
        // Looks for half of the key, which also catches a shortened copy. HasAppKey below shows
        // that the key did reach the service, so its absence from the file and the log is not just
        // a key that was never loaded.
        Assert.DoesNotContain("0123456789abcdef", text);
        Assert.DoesNotContain(w.Log.Lines, l => l.Message.Contains("0123456789abcdef"));
        Assert.True(analytics.HasAppKey);
        // One event per line: starting, finishing a level and stopping give six together. An event
        // added to any of these calls changes this number, and the 14 in the test of file failures
        // as well.
        Assert.Equal(6, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    // settings file text (null: no file), log level of the one line, what it says
    [InlineData(null, LogLevel.Info, "No analytics settings file")]
    [InlineData("{\"appKey\": 5, \"channel\": \"x\"}", LogLevel.Warning, "analytics_settings.json: $.appKey: expected a string")]
    [InlineData("{\"appKey\": \"k\"}", LogLevel.Warning, "analytics_settings.json: $.channel: missing")]
    [InlineData("appKey=k", LogLevel.Warning, "analytics_settings.json: $: not valid JSON")]
    public void AMissingOrBrokenSettingsFileIsReportedAndTheGameStartsWithoutAKey(string? text, LogLevel level, string said)
    {
        Directory.CreateDirectory(folder);
        var settingsFile = Path.Combine(folder, "analytics_settings.json");
        if (text != null) File.WriteAllText(settingsFile, text);
        var settings = FileAnalytics.LoadSettings(settingsFile);
        Assert.Equal("", settings.appKey);
        Assert.Equal("", settings.channel);
        // Exactly one line may mention analytics, in any letter case, so a problem reported twice
        // fails here just like one that goes unreported.
        var line = Assert.Single(w.Log.Lines, l => l.Message.Contains("analytics", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(level, line.Level);
        Assert.Contains(said, line.Message);
        if (text != null) Assert.Equal(text, File.ReadAllText(settingsFile)); // the player's file is left alone
    }

    [Theory]
    [InlineData("folder-is-a-file")]
    [InlineData("device-id-is-a-folder")]
    [InlineData("events-file-is-a-folder")]
    public void AnalyticsFileFailuresAreLoggedOnceAndNeverReachTheGame(string broken)
    {
        string data = folder;
        // Each case occupies a needed path with the wrong kind of entry, which makes the file
        // operation fail without touching access rights. Creating the inner directory also creates
        // the folder above it, so in the last two cases just one of the two files is blocked.
        switch (broken)
        {
            case "folder-is-a-file": File.WriteAllText(folder, "x"); break;
            case "device-id-is-a-folder": Directory.CreateDirectory(Path.Combine(folder, FileAnalytics.DeviceIdFileName)); break;
            default: Directory.CreateDirectory(Path.Combine(folder, FileAnalytics.EventsFileName)); break;
        }
        var analytics = new FileAnalytics(data);
        w.World.SetService<IAnalyticsService>(analytics);
        // Run twice, so that a warning repeated on the second start would push the count over the
        // limit below.
        for (int run = 0; run < 2; run++)
        {
            DataLog.StartLog();
            DataLog.FinishLevel("1");
            DataLog.LogLevel_1_Done();
            DataLog.StopLog();
        }
        // Seven lines per run, two runs. A line is kept in memory whether or not it could be
        // written.
        Assert.Equal(14, analytics.Lines.Count); // every call went on in memory
        // The id has its full length even where it cannot be saved.
        Assert.Equal(32, analytics.DeviceId.Length);
        Assert.True(analytics.Failures > 0);
        var warnings = w.Log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        // Two are allowed because a file in place of the folder blocks both the device id and the
        // events file; the other two cases block one file.
        Assert.InRange(warnings.Count, 1, 2); // once per file, not once per call
        Assert.All(warnings, l => Assert.StartsWith("Analytics: could not", l.Message));
        // Needed for the first case, where the path holds a file: Dispose checks Directory.Exists,
        // which is false for a file, and would leave it behind.
        if (File.Exists(folder)) File.Delete(folder);
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKept()
    {
        // The two objects share nothing but the folder, so equal ids prove that the second one
        // read what the first one stored.
        var a = new FileAnalytics(folder).DeviceId;
        var b = new FileAnalytics(folder).DeviceId;
        Assert.Equal(a, b);
        Assert.Equal(32, a.Length);
        Assert.NotEqual(a, new FileAnalytics(folder + "-other").DeviceId);
        // This folder has a different name from the one Dispose removes, so it is deleted here.
        Directory.Delete(folder + "-other", true);
    }

    [Fact]
    public void StartIdentifiesThePlayerAnonymously()
    {
        var analytics = new FileAnalytics(null);
        w.World.SetService<IAnalyticsService>(analytics);
        DataLog.StartLog();
        Assert.True(analytics.Running);
        // The order of the lines matters: the device id is expected in the second line and the
        // word anonymous in the third, so an event logged earlier in StartLog would shift both.
        Assert.Contains(analytics.DeviceId, analytics.Lines[1]);
        Assert.Contains("anonymous", analytics.Lines[2]);
    }
}

public class HapticsTests
{
    [Fact]
    public void SwitchedOffMakesNoRequestAndNoManager()
    {
        using var w = new TestWorld();
        var device = new DesktopHapticDevice();
        w.World.SetService<IHapticDevice>(device);
        Constants.SetUseViber(false);
        HapticBridge.Vibrate(ImpactFeedback.Heavy);
        Assert.Equal(0, device.Requests);
        // The manager is created on first use and not at start, so finding none proves that the
        // call stopped at the switch, before reaching the device.
        Assert.Null(w.World.GetService<HapticManager.HapticFeedbackManager>());
    }

    [Fact]
    public void EveryStrengthMakesTheSameRequestThroughOneManager()
    {
        using var w = new TestWorld();
        var device = new DesktopHapticDevice();
        w.World.SetService<IHapticDevice>(device);
        HapticBridge.Vibrate(ImpactFeedback.Light);
        // Fetched between the two calls, so that the comparison below can tell whether the second
        // vibration made a new manager.
        var manager = w.World.GetService<HapticManager.HapticFeedbackManager>();
        HapticBridge.Vibrate(ImpactFeedback.Heavy);
        Assert.Equal(2, device.Requests);
        // The requested strength does not reach the device: after Heavy the constant is still the
        // one for a virtual key.
        Assert.Equal(HapticManager.VirtualKey, device.LastConstant);
        Assert.Same(manager, w.World.GetService<HapticManager.HapticFeedbackManager>());
        Assert.False(HapticManager.HapticFeedback()); // the desktop reports that nothing vibrated
    }
}

public class LocalizationPackageTests
{
    /// <summary>
    /// For Chinese the script or the region decides, as in zh-Hant-TW and zh-TW. A bare zh carries
    /// neither and falls back to English, as do unsupported languages and an empty culture name.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("zh-Hans-CN", "Chinese(Simplified)")]
    [InlineData("zh-CN", "Chinese(Simplified)")]
    [InlineData("zh-Hant-TW", "Chinese(Traditional)")]
    [InlineData("zh-TW", "Chinese(Traditional)")]
    [InlineData("zh", "English")]
    [InlineData("fr-FR", "English")]
    [InlineData("", "English")]
    public void DeviceLanguageMapsToAPackageLanguage(string culture, string language)
        => Assert.Equal(language, LocalizationPackage.LanguageNameOf(culture));

    [Fact]
    public void ChosenLanguageIsKeptInThePreferenceStore()
    {
        var prefs = new MemoryPreferenceStore();
        var p = new LocalizationPackage(prefs, "zh-CN");
        // The device culture is Chinese, yet the current language is English: the culture alone
        // does not switch the language, a choice has to be made and stored.
        Assert.Equal("English", p.CurrentLanguage);
        p.CurrentLanguage = LocalizationPackage.ChineseTraditional;
        // A second package on the same store with another culture finds the choice, so it comes
        // from the store and not from the first object.
        Assert.Equal(LocalizationPackage.ChineseTraditional, new LocalizationPackage(prefs, "en-US").CurrentLanguage);
        Assert.Throws<ArgumentException>(() => p.CurrentLanguage = "Klingon");
    }

    [Fact]
    public void MatchingMayDropTheRegionAndSkipsDisabledLanguages()
    {
        var p = new LocalizationPackage(null, "en-US");
        // English(UK) is not a language of the package. It matches because the part in brackets is
        // dropped and English remains; with ignoreRegion false the full name has to match.
        Assert.True(p.HasLanguage("English(UK)"));
        Assert.False(p.HasLanguage("English(UK)", ignoreRegion: false));
        p.RemoveLanguage(LocalizationPackage.ChineseSimplified);
        Assert.False(p.HasLanguage(LocalizationPackage.ChineseSimplified));
        p.DisableLanguage(LocalizationPackage.ChineseTraditional);
        Assert.False(p.HasLanguage(LocalizationPackage.ChineseTraditional));
        // Disabling differs from removing: a disabled language is still in the list and is found
        // when the caller asks for disabled ones too.
        Assert.True(p.HasLanguage(LocalizationPackage.ChineseTraditional, skipDisabled: false));
    }
}
