namespace Drenchfall.Game.Tests;

/// <summary>
/// A seeded headless run repeats exactly: the same level, seed and frame rate give the same frames
/// (every rigidbody's position, velocity, spin and rotation), also in another process, where object
/// addresses and hash codes differ. Level 11 fires balls that strike each other.
/// </summary>
public class RepeatableRunTests
{
    [Theory]
    [InlineData(11, 1, 30)]
    [InlineData(92, 1, 60)]
    public void Two_processes_playing_the_same_seeded_level_give_the_same_frames(int level, int seed, int fps)
    {
        string[] args = { "trace", level.ToString(), seed.ToString(), fps.ToString() };
        var first = GameTestProcess.Run(args);
        var second = GameTestProcess.Run(args);
        Assert.True(first.Count > 100, $"only {first.Count} frames traced");
        int n = Math.Min(first.Count, second.Count);
        for (int i = 0; i < n; i++)
            Assert.True(first[i] == second[i], $"the runs part at frame {i} of {n}");
        Assert.Equal(first.Count, second.Count);
    }

    [Fact]
    public void A_second_run_in_the_same_process_gives_the_same_frames()
    {
        var first = RepeatableRun.Trace(11, 2, 1f / 30f, 45f);
        var second = RepeatableRun.Trace(11, 2, 1f / 30f, 45f);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"frame {i} differs:\n{first[i]}\n{second[i]}");
    }
}
