namespace Drenchfall.Engine.Tests.Core;

public class TimeTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>Counts fixed steps and keeps the frame time each step saw.</summary>
    private sealed class FixedCounter : Behaviour
    {
        [NonSerializedField] public int Steps;
        [NonSerializedField] public float LastFixedDelta;
        [NonSerializedField] public float LastFrameDelta;

        protected internal override void FixedUpdate()
        {
            Steps++;
            LastFixedDelta = Time.deltaTime;
        }

        protected internal override void Update() => LastFrameDelta = Time.deltaTime;
    }

    [Fact]
    public void Scaled_time_follows_the_time_scale_and_unscaled_time_the_real_frames()
    {
        var time = t.World.Time;
        t.Step(30);
        time.TimeScale = 0.5f;
        t.Step(60);
        Assert.Equal(90, time.FrameCount);
        Assert.Equal(0.5 + 0.5, time.TimeAsDouble, 5);
        Assert.Equal(1.5, time.UnscaledTimeAsDouble, 5);
        Assert.Equal(TestWorld.Frame * 0.5f, time.DeltaTime, 6);
        Assert.Equal(TestWorld.Frame, time.UnscaledDeltaTime, 6);

        time.TimeScale = 0f;
        t.Step(60);
        Assert.Equal(1.0, time.TimeAsDouble, 5);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(2.5, time.UnscaledTimeAsDouble, 5);
        Assert.Equal(150, time.FrameCount); // frames go on counting while time stands still
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_below_zero_or_not_finite_is_refused(float scale)
        => Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Time.TimeScale = scale);

    [Theory]
    // frame time, time scale, frames, fixed steps expected
    [InlineData(1f / 60f, 1f, 60, 50)]   // one second: 50 steps of 0.02 s
    [InlineData(1f / 60f, 1f, 3, 2)]     // 0.05 s: two whole steps, the rest carries over
    [InlineData(1f / 30f, 1f, 30, 50)]   // a slower machine makes the same steps per second
    [InlineData(1f / 60f, 0.5f, 60, 25)] // half speed: half the steps
    [InlineData(1f / 60f, 0f, 60, 0)]    // time scale 0 holds the fixed steps (and the physics with them)
    public void Fixed_steps_of_two_hundredths_follow_scaled_time(float frame, float scale, int frames, int steps)
    {
        var c = new SceneObject("C").AddComponent<FixedCounter>();
        t.World.Time.TimeScale = scale;
        for (int i = 0; i < frames; i++) t.World.Frame(frame);
        Assert.Equal(steps, c.Steps);
        if (steps > 0) Assert.Equal(0.02f, c.LastFixedDelta);
        Assert.Equal(frame * scale, c.LastFrameDelta, 6); // Update sees the frame's time again after the fixed steps
    }

    [Fact]
    public void A_long_frame_counts_at_most_the_cap_in_scaled_time()
    {
        var time = t.World.Time;
        var c = new SceneObject("C").AddComponent<FixedCounter>();
        t.World.Frame(5f); // a stall (a breakpoint, a window drag)
        Assert.Equal(time.MaximumDeltaTime, time.DeltaTime);
        Assert.Equal(time.MaximumDeltaTime, c.LastFrameDelta);
        Assert.Equal(time.MaximumDeltaTime, time.TimeAsDouble, 5);
        Assert.Equal(5f, time.UnscaledDeltaTime);
        Assert.InRange(c.Steps, 1, 17); // the physics catches up a bounded amount, not 250 steps

        c.Steps = 0;
        t.Step(60);
        Assert.Equal(50, c.Steps); // and goes on at its normal pace afterwards
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Frame(-1f));
    }

    [Fact]
    public void The_static_clock_reads_the_current_world()
    {
        t.World.Time.TimeScale = 2f;
        t.Step(6);
        Assert.Equal(6, Time.frameCount);
        Assert.Equal(0.2f, Time.time, 4);
        Assert.Equal(0.2f, Time.timeSinceStart, 4);
        Assert.Equal(0.1f, Time.unscaledTime, 4);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Equal(2f, Time.timeScale);
    }
}
