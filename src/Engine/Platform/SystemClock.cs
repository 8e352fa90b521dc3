namespace Drenchfall.Engine;

/// <summary>The machine's UTC clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told (tests).</summary>
public sealed class FixedClock : IClock
{
    public DateTime UtcNow { get; set; }

    public FixedClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
