using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>
/// The game scene switched in during play (as the logo, the next level and a retry load it) has its
/// level built at the switch, not in its first frame: the run must play the same frames as when the
/// building waits for the first frame. Level 11 fires balls that strike each other, level 30 has a
/// cannon whose balls are made at the start and the track sweeper's first wait of 2 s.
/// </summary>
public class SceneSwitchStartTests
{
    private static List<string> Play(int level, bool atSwitch)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 31 + level, InMemoryPreferences = true, RethrowExceptions = false });
        host.World.StartsAtSceneSwitch = atSwitch;
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false, Autoplay = true });
        host.World.Scenes.Register("Blank", _ => { });
        host.LoadScene("Blank");
        host.Step(2);
        host.World.Scenes.LoadScene(GameSetup.GameScene);
        host.Step(1);
        Assert.Equal(atSwitch, SceneObject.Find("MainContainer")?.GetComponent<MainGenerator>()?.levelInstance != null);
        // The in-level screen is made with the scene, asleep, and the first frame wakes that one.
        var made = SceneObject.Find("Canvas")?.Transform.Find(UIType.GameView.Name)?.SceneObject;
        Assert.Equal(atSwitch, made != null && !made.ActiveSelf);
        host.Step(1);
        if (atSwitch) Assert.Same(made, Singleton<UIManager>.Instance?.GetSingleUI(UIType.GameView));
        var frames = RepeatableRun.Trace(host, level, 15f);
        Assert.Equal(0, host.World.ExceptionCount);
        return frames;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(30)]
    public void A_level_built_at_the_switch_plays_the_frames_of_one_built_in_its_first_frame(int level)
    {
        var inFirstFrame = Play(level, atSwitch: false);
        var atSwitch = Play(level, atSwitch: true);
        Assert.True(inFirstFrame.Count > 300, $"only {inFirstFrame.Count} frames traced");
        Assert.Equal(inFirstFrame.Count, atSwitch.Count);
        for (int i = 0; i < inFirstFrame.Count; i++)
            Assert.True(inFirstFrame[i] == atSwitch[i], $"frame {i} differs:\n{inFirstFrame[i]}\n{atSwitch[i]}");
    }
}
