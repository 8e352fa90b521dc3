namespace Drenchfall.Game;

/// <summary>The game-analytics service: a run started with the app key and channel, events, missions.</summary>
public interface IAnalyticsService
{
    void Start(string appKey, string channel);
    void End();
    string DeviceId { get; }
    void SetAccount(string accountId);
    void SetAccountTypeAnonymous();
    void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters);
    void MissionCompleted(string missionId);
}

/// <summary>App key and channel name of the analytics account (read from a settings file, never from code).</summary>
public sealed class AnalyticsSettings
{
    public string appKey = "";
    public string channel = "";
}
