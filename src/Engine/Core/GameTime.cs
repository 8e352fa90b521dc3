namespace Drenchfall.Engine;

/// <summary>
/// The world's clock. Scaled time follows <see cref="TimeScale"/> (0 holds scaled waits, physics and
/// tweens); unscaled time follows the real frame length. A single frame counts at most
/// <see cref="MaximumDeltaTime"/> seconds, so a stall does not explode the physics.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;

    /// <summary>Scaled length of this frame; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the world started (double inside, so long runs keep their precision).</summary>
    public double TimeAsDouble { get; internal set; }
    public float Time => (float)TimeAsDouble;
    public double UnscaledTimeAsDouble { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public double FixedTimeAsDouble { get; internal set; }
    public float FixedTime => (float)FixedTimeAsDouble;
    public int FrameCount { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>True while fixed steps run (FixedUpdate, physics, contact callbacks).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame time that this frame's <see cref="DeltaTime"/> came from; restored after fixed steps.</summary>
    internal float FrameDeltaTime;

    /// <summary>Starts a frame of <paramref name="realDeltaTime"/> real seconds on <paramref name="scale"/>; returns its scaled length.</summary>
    internal float Advance(float realDeltaTime, float scale)
    {
        FrameCount++;
        float capped = Math.Min(realDeltaTime, MaximumDeltaTime);
        UnscaledDeltaTime = realDeltaTime;
        UnscaledTimeAsDouble += realDeltaTime;
        float scaled = capped * scale;
        DeltaTime = scaled;
        FrameDeltaTime = scaled;
        TimeAsDouble += scaled;
        return scaled;
    }

    /// <summary>What <see cref="Advance"/> changes, to put back.</summary>
    internal readonly record struct Moment(int FrameCount, float DeltaTime, float FrameDeltaTime, float UnscaledDeltaTime, double TimeAsDouble, double UnscaledTimeAsDouble);

    internal Moment Snapshot() => new(FrameCount, DeltaTime, FrameDeltaTime, UnscaledDeltaTime, TimeAsDouble, UnscaledTimeAsDouble);

    internal void Restore(in Moment m)
    {
        FrameCount = m.FrameCount;
        DeltaTime = m.DeltaTime;
        FrameDeltaTime = m.FrameDeltaTime;
        UnscaledDeltaTime = m.UnscaledDeltaTime;
        TimeAsDouble = m.TimeAsDouble;
        UnscaledTimeAsDouble = m.UnscaledTimeAsDouble;
    }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0");
            timeScale = value;
        }
    }
}

/// <summary>Static door onto the current world's clock.</summary>
public static class Time
{
    private static GameTime T => GameWorld.Current.Time;
    public static float deltaTime => T.DeltaTime;
    public static float DeltaTime => T.DeltaTime;
    public static float unscaledDeltaTime => T.UnscaledDeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float time => T.Time;
    public static float Now => T.Time;
    public static float unscaledTime => T.UnscaledTime;
    public static float fixedDeltaTime => T.FixedDeltaTime;
    public static int frameCount => T.FrameCount;
    public static float timeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    /// <summary>Seconds since start (scaled), a separate time since the scene loaded is not kept.</summary>
    public static float timeSinceStart => T.Time;
}
