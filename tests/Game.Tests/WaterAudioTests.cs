/*
 * Checks how MyAudioHelper plays clips in a bare WaterWorld, and that the sound files in the
 * content folder match the generator. The playback tests build silent clips of a chosen length,
 * play them, advance the world in small steps and count the emitter objects left among the scene's
 * roots. The clip test needs no world: it writes the tool's samples to a temporary folder and
 * compares the files byte by byte.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Sound effects: the sound switch and the emitters' lifetimes.</summary>
public class WaterAudioTests
{
    /// <summary>
    /// One channel at 1000 samples a second, so the array length sets the duration: Clip(1.5f) has
    /// 1500 samples and lasts 1.5 seconds.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("bubble_audio", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Looks at scene roots only, by the name an emitter takes from its clip. An emitter parented
    /// to another object is not counted, which is why the following play is checked through its
    /// source instead.
    /// </summary>
    private static int Emitters(WaterWorld w)
    {
        var roots = new List<SceneObject>();
        w.World.Scenes.ActiveScene.GetRoots(roots);
        return roots.Count(r => r.Name == "Audio: bubble_audio" && !r.IsDestroyed);
    }

    [Fact]
    public void Sound_off_plays_nothing()
    {
        using var w = new WaterWorld();
        w.Prefs.SetInt("PREF_USE_AUDIO", 0);
        var audio = w.Make("Audio").AddComponent<MyAudioHelper>();
        audio.bubble_audio = Clip(1.5f);
        audio.PlayBubbleAudio();
        Assert.Null(audio.Play(audio.bubble_audio, Vector3.Zero));
        w.Step(1);
        Assert.Equal(0, Emitters(w));
        w.Prefs.SetInt("PREF_USE_AUDIO", 2); // anything but 1 is off
        audio.PlayBubbleAudio();
        Assert.Equal(0, Emitters(w));
    }

    [Fact]
    public void A_clip_emitter_lives_its_clip_length_and_a_delayed_one_its_delay_longer()
    {
        using var w = new WaterWorld();
        var audio = w.Make("Audio").AddComponent<MyAudioHelper>();
        audio.bubble_audio = Clip(1.5f);
        audio.PlayBubbleAudio();
        var delayed = audio.PlayDelay(audio.bubble_audio, new Vector3(1, 2, 3), 2f);
        Assert.NotNull(delayed);
        Assert.Equal(new Vector3(1, 2, 3), delayed!.Transform.Position);
        Assert.Equal(2, Emitters(w));
        // The plain emitter should end at 1.5 s and the delayed one at 2 + 1.5 = 3.5 s. The steps
        // stop on either side of both moments: 1.45 s leaves two, 1.55 s one, 3.45 s still one and
        // 3.55 s none.
        w.StepSeconds(1.45f, 0.05f);
        Assert.Equal(2, Emitters(w));
        w.StepSeconds(0.1f, 0.05f);
        Assert.Equal(1, Emitters(w));
        w.StepSeconds(1.9f, 0.05f);
        Assert.Equal(1, Emitters(w));
        w.StepSeconds(0.1f, 0.05f);
        Assert.Equal(0, Emitters(w));
    }

    [Fact]
    public void A_following_play_goes_with_its_emitter()
    {
        using var w = new WaterWorld();
        var audio = w.Make("Audio").AddComponent<MyAudioHelper>();
        var emitter = w.Make("Bubble", new Vector3(0, 1, 5));
        // The clip lasts three seconds and only one frame is stepped, so its running out cannot
        // explain the emitter's end; only the parent's destruction can.
        var source = audio.Play(Clip(3f), emitter.Transform, 0.5f);
        Assert.NotNull(source);
        Assert.Equal(0.5f, source!.volume);
        Assert.Same(emitter.Transform, source.Transform.Parent);
        EngineObject.Destroy(emitter);
        w.Step(1);
        Assert.True(source.SceneObject.IsDestroyed);
    }
}

/// <summary>The shipped clips are exactly what the sound tool makes.</summary>
public class WaterSoundClipTests
{
    [Fact]
    public void Shipped_clips_are_the_sound_tools_output()
    {
        var names = new[] { "tap_board", "click_point", "cut_hand", "ouch_voice", "win_audio", "bubble_audio",
                            "spray_loop", "gauge_fill", "door_open", "end_line", "coin_burst" };
        var made = Drenchfall.Tools.SoundGen.Clips.All().ToList();
        // Sorting both sides makes the order irrelevant, while a missing, extra or renamed clip
        // still fails here before any file is compared.
        Assert.Equal(names.Order(), made.Select(c => c.Name).Order());
        string dir = Path.Combine(Path.GetTempPath(), "drenchfall-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var (name, samples) in made)
            {
                string path = Path.Combine(dir, name + ".wav");
                Drenchfall.Tools.SoundGen.Wav.Write(path, samples, Drenchfall.Tools.SoundGen.Program.Rate);
                Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(WaterPaths.Content, "Sounds", name + ".wav"))),
                    $"content/Sounds/{name}.wav differs from the tool's output");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
