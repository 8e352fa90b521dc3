using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Turns game events into analytics calls: level results, milestones and video requests.</summary>
public static class DataLog
{
    private static IAnalyticsService? Service => GameWorld.CurrentOrNull?.GetService<IAnalyticsService>();
    private static AnalyticsSettings Settings => GameWorld.CurrentOrNull?.GetService<AnalyticsSettings>() ?? new AnalyticsSettings();

    private static readonly Dictionary<string, string> NoParameters = new();

    public static void StartLog()
    {
        var s = Service;
        if (s == null) return;
        var settings = Settings;
        s.Start(settings.appKey, settings.channel);
        s.SetAccount(s.DeviceId);
        s.SetAccountTypeAnonymous();
    }

    public static void StopLog() => Service?.End();

    public static void FinishLevel(string levelID)
    {
        var s = Service;
        if (s == null) return;
        s.CustomEvent("FinishLevel", new Dictionary<string, string> { ["level"] = levelID });
        s.MissionCompleted(string.Format(CultureInfo.InvariantCulture, "Level {0} Completed", levelID));
    }

    public static void FailLevel(string levelID)
    {
        var s = Service;
        if (s == null) return;
        s.CustomEvent("FailLevel", new Dictionary<string, string> { ["level"] = levelID });
        s.MissionCompleted(string.Format(CultureInfo.InvariantCulture, "Level {0} Failed", levelID));
    }

    public static void LogLevel_1_Done() => Milestone("Level_1_Done");
    public static void LogLevel_10_Done() => Milestone("Level_10_Done");
    public static void LogLevel_20_Done() => Milestone("Level_20_Done");
    public static void LogDefaultVideo() => Service?.CustomEvent("Video", NoParameters);
    public static void LogRewardVideo() => Service?.CustomEvent("RewardedVideo", NoParameters);

    private static void Milestone(string name)
    {
        var s = Service;
        if (s == null) return;
        s.CustomEvent(name, new Dictionary<string, string> { ["deviceID"] = s.DeviceId });
    }
}

/// <summary>Starts an analytics run when it starts and ends it when destroyed; kept across scene loads.</summary>
public sealed class DataLogScript : ComponentSingleton<DataLogScript>
{
    protected override void Start() => DataLog.StartLog();

    protected override void OnDestroy()
    {
        DataLog.StopLog();
        base.OnDestroy();
    }
}
