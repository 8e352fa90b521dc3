using Drenchfall.Engine;

namespace Drenchfall.Game;

public static class DateTools
{
    /// <summary>Seconds since 1970-01-01 00:00:00 by the platform's UTC clock (the world's clock service when set).</summary>
    public static double GetTimeStamp(bool utc)
    {
        var clock = GameWorld.CurrentOrNull?.GetService<IClock>();
        var now = clock?.UtcNow ?? DateTime.UtcNow;
        if (!utc) now = now.ToLocalTime();
        return (now - DateTime.UnixEpoch).TotalSeconds;
    }
}
