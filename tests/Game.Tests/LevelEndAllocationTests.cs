using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>
/// A late level played by the autopilot from the press of play to a second after it is won or lost, with the
/// saved game on disk as players have it (the win saves the progress and the coins): once a
/// first run has met every type and shared cache of the process, no frame of a fresh run of the level
/// allocates a byte outside the Jitter2 step, the end of the level and the win or lose screen's first second (the crash view too)
/// included; nor does the Jitter2 step (counted by the physics world apart), whose pools and lists are
/// sized when the world is made.
/// </summary>
public class LevelEndAllocationTests
{
    private const int Level = 69, AfterEndFrames = 60, MaxFrames = 60 * 60;

    [Theory]
    [InlineData(AutopilotStyle.Play, "won")]
    [InlineData(AutopilotStyle.Idle, "lost")] // rides into the first red obstacle: the crash view, the lose screen
    public void NoFrameOfAnEndedLevelAllocates(AutopilotStyle style, string expected)
    {
        Assert.Equal(expected, Play(style, seed: 100).Outcome); // the first run meets everything once
        var run = Play(style, seed: 7);
        Assert.Equal(expected, run.Outcome);
        Assert.True(run.EndedAt > 0 && run.Frames - run.EndedAt == AfterEndFrames, $"the run ended at frame {run.EndedAt} of {run.Frames}");
        Assert.True(run.Measured >= run.Frames * 8 / 10, $"only {run.Measured} of {run.Frames} frames had no garbage collection in them");
        Assert.True(run.Allocating.Count == 0,
            $"{run.Allocating.Count} frames allocated (frame: bytes, the level ended at frame {run.EndedAt}; {run.JitterBytes} B inside the Jitter2 step apart): "
            + string.Join(", ", run.Allocating));
        // The world's pools and lists were sized when it was made: the step grows none of them in play, the press of play included.
        Assert.True(run.JitterBytes == 0, $"the Jitter2 step allocated {run.JitterBytes} B in play");
    }

    private sealed record Run(string Outcome, int Frames, int Measured, int EndedAt, long JitterBytes, List<string> Allocating);

    private static Run Play(AutopilotStyle style, int seed)
    {
        // The saved game on disk, as players have it: the level's end saves the progress and the coins.
        var data = Path.Combine(Path.GetTempPath(), "drenchfall-levelend-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = Play(style, seed, data);
            // and what the level's end saved is on disk once the game has closed
            using var saved = new FilePreferenceStore(data);
            Assert.Equal(run.Outcome == "won" ? Constants.NextLevel(Level) : Level, saved.GetInt(Constants.PREF_GAME_LEVEL, -1));
            return run;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static Run Play(AutopilotStyle style, int seed, string data)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed * 31 + Level, DataFolder = data, InMemoryPreferences = false, RethrowExceptions = false });
        Assert.IsType<FilePreferenceStore>(host.World.GetService<IPreferenceStore>());
        GameSetup.Configure(host.World, new GameOptions { Level = Level, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        bool sceneChanged = false;
        host.World.Scenes.SceneLoaded += _ => sceneChanged = true;
        var pilot = Autopilot.Attach(host.World, seed * 1000 + Level);
        pilot.style = style;
        pilot.pressResults = false; // stays on the result screen: the next scene's load is not play
        PlayerController? player = null;
        string outcome = "timed out";
        int frames = 0, measured = 0, endedAt = -1;
        long jitterBytes = 0;
        var physics = PhysicsWorld.Of(host.World);
        var allocating = new List<string>();
        for (int i = 0; i < 2 * MaxFrames && frames < MaxFrames; i++)
        {
            player ??= SceneObject.Find("Player")?.GetComponent<PlayerController>();
            bool playing = player?.levelMove is { isMoveing: true };
            if (frames == 0 && !playing) { host.Step(); continue; } // the home screen before the press of play
            if (endedAt < 0)
            {
                if (Constants.GetGameLevel() != Level) { outcome = "won"; endedAt = frames; }
                else if (player!.isPlayerDead) { outcome = "lost"; endedAt = frames; }
            }
            if (endedAt >= 0 && frames - endedAt >= AfterEndFrames) break;
            long jitter0 = physics.JitterAllocatedBytes;
            var bytes = FrameBytes.OwnBytes(physics, () => host.Step());
            jitterBytes += physics.JitterAllocatedBytes - jitter0;
            if (sceneChanged) break;
            frames++;
            if (bytes is not { } b) continue;
            measured++;
            if (b != 0) allocating.Add($"{frames - 1}: {b}");
        }
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.Equal(0, ((FilePreferenceStore)host.World.GetService<IPreferenceStore>()!).WriteFailures);
        return new Run(outcome, frames, measured, endedAt, jitterBytes, allocating);
    }
}
