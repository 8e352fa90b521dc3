using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>
/// The loose crates of a level stand on the track that the level container scrolls towards the
/// player: they travel with it, at the container's speed and without sliding on the board, at any
/// frame rate the window may run at (frames longer than a physics step included).
/// </summary>
public class TrackRideTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(20)]
    [InlineData(45)]
    public void LooseCratesRideTheScrollingTrackAtItsSpeed(int framesPerSecond)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, InMemoryPreferences = true, FrameTime = 1f / framesPerSecond });
        GameSetup.Configure(host.World, new GameOptions { Level = 2, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        host.Step(framesPerSecond * 2); // the crates settle on the board and fall asleep before the run
        var container = SceneObject.Find("MainContainer")!;
        var crates = new[] { SceneObject.Find("Crate_1")!, SceneObject.Find("Crate_2")! };
        container.GetComponent<MainGameController>()!.StartGame();
        SceneObject.Find("Player")!.GetComponent<PlayerController>()!.isPlayerDead = true; // nothing ends the run
        host.Step(framesPerSecond / 2);

        var containerStart = container.Transform.Position;
        var start = new System.Numerics.Vector3[crates.Length];
        var localStart = new System.Numerics.Vector3[crates.Length];
        for (int i = 0; i < crates.Length; i++)
        {
            start[i] = crates[i].Transform.Position;
            localStart[i] = crates[i].Transform.LocalPosition;
        }
        host.Step(framesPerSecond * 3);

        float trackMoved = container.Transform.Position.Z - containerStart.Z;
        Assert.InRange(trackMoved, -18.5f, -17f); // about 6 units a second towards the player
        for (int i = 0; i < crates.Length; i++)
        {
            float crateMoved = crates[i].Transform.Position.Z - start[i].Z;
            Assert.True(MathF.Abs(crateMoved - trackMoved) < 0.1f,
                $"{crates[i].Name} moved {crateMoved:0.00} while the track moved {trackMoved:0.00} at {framesPerSecond} frames per second");
            var slide = crates[i].Transform.LocalPosition - localStart[i];
            Assert.True(slide.Length() < 0.1f, $"{crates[i].Name} slid {slide} on the board");
        }
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
