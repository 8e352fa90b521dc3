using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>A played run is heard: the spray, the gauges, the doors, the end line, the win, the death, the taps and the coins; the sound switch silences them all.</summary>
public class RunSoundTests
{
    /// <summary>How often each clip started playing during the run (counted every frame from the world's sources).</summary>
    private sealed class Heard
    {
        private readonly Dictionary<AudioSource, int> seen = new();
        public readonly Dictionary<string, int> Plays = new();

        public void Look(GameWorld world)
        {
            var audio = world.GetSystem<AudioSystem>();
            if (audio == null) return;
            foreach (var s in audio.Sources)
            {
                if (s.IsDestroyed || s.clip == null) continue;
                seen.TryGetValue(s, out int before);
                if (s.PlayCount == before) continue;
                Plays[s.clip.name] = Plays.GetValueOrDefault(s.clip.name) + s.PlayCount - before;
                seen[s] = s.PlayCount;
            }
        }

        public override string ToString() => string.Join(", ", Plays.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"));
    }

    private static Heard Run(int level, AutopilotStyle style, bool soundOn)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, InMemoryPreferences = true, FrameTime = 1f / 60f, RethrowExceptions = false });
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false });
        host.World.RequireService<IPreferenceStore>().SetInt(Constants.PREF_USE_AUDIO, soundOn ? 1 : 0);
        host.LoadScene(GameSetup.GameScene);
        var pilot = Autopilot.Attach(host.World, 7);
        pilot.style = style;
        var heard = new Heard();
        PlayerController? player = null;
        float after = -1f;
        host.RunUntil(() =>
        {
            heard.Look(host.World);
            player ??= SceneObject.Find("Player")?.GetComponent<PlayerController>();
            bool over = Constants.GetGameLevel() != level || (player != null && player.isPlayerDead);
            if (over && after < 0f) after = Time.time;
            return after >= 0f && Time.time - after > 2.5f; // on to the result screen
        }, 60f);
        // The home screen's coin burst, as a collected reward video plays it.
        Singleton<UIManager>.Instance!.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()!.AdsBackMoney();
        host.Step(2);
        heard.Look(host.World);
        Assert.Equal(0, host.World.ExceptionCount);
        return heard;
    }

    [Fact]
    public void A_won_run_plays_the_spray_gauge_door_end_line_win_tap_and_coin_sounds()
    {
        var heard = Run(level: 1, AutopilotStyle.Play, soundOn: true);
        foreach (var clip in new[] { "spray_loop", "gauge_fill", "door_open", "end_line", "win_audio", "click_point", "coin_burst" })
            Assert.True(heard.Plays.GetValueOrDefault(clip) > 0, $"{clip} never played; heard: {heard}");
        Assert.Equal(0, heard.Plays.GetValueOrDefault("ouch_voice"));
        // a gauge glugs when water starts reaching it, not on every frame it fills
        Assert.InRange(heard.Plays["gauge_fill"], 1, 12);
    }

    [Fact]
    public void A_lost_run_plays_the_death()
    {
        var heard = Run(level: 2, AutopilotStyle.Idle, soundOn: true);
        Assert.Equal(1, heard.Plays.GetValueOrDefault("ouch_voice"));
        Assert.Equal(0, heard.Plays.GetValueOrDefault("win_audio"));
    }

    [Theory]
    [InlineData(AutopilotStyle.Play)]
    [InlineData(AutopilotStyle.Idle)]
    public void With_the_sound_off_a_run_plays_nothing(AutopilotStyle style)
    {
        var heard = Run(level: 1, style, soundOn: false);
        Assert.True(heard.Plays.Count == 0, "heard: " + heard);
    }
}
