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

    public static void FinishLevel(string levelID) => FinishLevel(new LevelReport(levelID));

    public static void FailLevel(string levelID) => FailLevel(new LevelReport(levelID));

    /// <summary>Reports a won level with the texts written when the level started.</summary>
    public static void FinishLevel(LevelReport report)
    {
        var s = Service;
        if (s == null) return;
        s.CustomEvent("FinishLevel", report.Parameters);
        s.MissionCompleted(report.Completed);
    }

    /// <summary>Reports a lost level with the texts written when the level started.</summary>
    public static void FailLevel(LevelReport report)
    {
        var s = Service;
        if (s == null) return;
        s.CustomEvent("FailLevel", report.Parameters);
        s.MissionCompleted(report.Failed);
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
        s.CustomEvent(name, DeviceParameters(s));
    }

    // The device's parameters, made once per device id, so a milestone at the end of a level writes no table.
    private static Dictionary<string, string>? deviceParameters;

    private static Dictionary<string, string> DeviceParameters(IAnalyticsService s)
    {
        var id = s.DeviceId;
        var made = deviceParameters;
        if (made != null && ReferenceEquals(made["deviceID"], id)) return made;
        made = new Dictionary<string, string> { ["deviceID"] = id };
        deviceParameters = made;
        return made;
    }

    /// <summary>Makes the device's parameters ahead (at level start), so the level's end writes none.</summary>
    public static void PrepareMilestones()
    {
        var s = Service;
        if (s != null) DeviceParameters(s);
    }
}

/// <summary>What the end of one level reports, written when the level starts so its last frame writes no text.</summary>
public sealed class LevelReport
{
    public string LevelId { get; }
    public IReadOnlyDictionary<string, string> Parameters { get; }
    public string Completed { get; }
    public string Failed { get; }

    public LevelReport(string levelId)
    {
        LevelId = levelId;
        Parameters = new Dictionary<string, string> { ["level"] = levelId };
        Completed = string.Format(CultureInfo.InvariantCulture, "Level {0} Completed", levelId);
        Failed = string.Format(CultureInfo.InvariantCulture, "Level {0} Failed", levelId);
    }

    public static LevelReport For(int level) => new(level.ToString(CultureInfo.InvariantCulture));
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
