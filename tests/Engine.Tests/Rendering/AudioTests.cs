/*
 * Checks that audio clips survive conversion to 16-bit WAV bytes and back, and that sources keep
 * the right playback time. xUnit builds a new instance of the class for each test case, so each
 * one gets its own world and disposes it afterwards. The playback test reads no clock: it steps
 * the world by frames of a fixed length and compares the source's state with the time those frames
 * add up to.
 */
using Drenchfall.Engine;

namespace Drenchfall.Engine.Tests.Rendering;

public class AudioTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_clip_survives_a_trip_through_a_16_bit_wav_file()
    {
        var samples = new float[2 * 4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.8f;
        var clip = AudioClip.Create("tone", samples, 2, 44100);
        Assert.Equal(0.1f, clip.length, 4);
        var back = AudioClip.FromWav(clip.ToWav16(), "Sounds/tone.wav");
        Assert.Equal("tone", back.name);
        Assert.Equal(2, back.channels);
        Assert.Equal(44100, back.frequency);
        Assert.Equal(4410, back.samples);
        // One 16-bit step is about 3e-5, so 1e-4 leaves room for rounding. The odd stride of 97
        // lands on both interleaved channels.
        for (int i = 0; i < samples.Length; i += 97) Assert.Equal(samples[i], back.Data[i], 1e-4f);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "$")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "data")]
    public void A_broken_wav_file_is_a_content_error_naming_the_file(byte[] bytes, string where)
    {
        var e = Assert.Throws<ContentException>(() => AudioClip.FromWav(bytes, "Sounds/bad.wav"));
        Assert.Equal("Sounds/bad.wav", e.File);
        Assert.Equal(where, e.JsonPath);
    }

    [Fact]
    public void A_source_plays_for_the_clip_length_over_pitch_after_its_delay_and_loops_when_asked()
    {
        var clip = AudioClip.Create("beep", new float[22050], 1, 22050); // 1 s
        var o = new SceneObject("Audio");
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.pitch = 2f;
        s.PlayDelayed(0.5f);
        Assert.True(s.isPlaying);
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f); // 0.5 s of delay
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time, 3);
        for (int i = 0; i < 27; i++) world.Frame(1f / 60f); // 0.45 s at double speed
        Assert.True(s.isPlaying);
        Assert.Equal(0.9f, s.time, 2);
        // Six more frames add 0.1 s × 2 to the 0.9 s reached, which passes the clip's end at 1 s.
        for (int i = 0; i < 6; i++) world.Frame(1f / 60f);
        Assert.False(s.isPlaying);

        s.loop = true;
        s.Play();
        // The pitch is still 2, so 1.333 s of frames play 2.667 s; two whole loops drop out and
        // 0.667 s remains.
        for (int i = 0; i < 80; i++) world.Frame(1f / 60f); // 2.67 s of a 1 s clip
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.6f, 0.7f);
        world.Time.TimeScale = 0f; // sounds run on the real clock
        // 0.05 s at double speed moves the position from about 0.667 to 0.767, although scaled
        // time stands still.
        world.Frame(0.05f);
        Assert.InRange(s.time, 0.7f, 0.8f);
        s.Enabled = false;
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_source_with_play_on_awake_starts_when_enabled_with_a_clip()
    {
        var template = SceneObject.CreateTemplate("T");
        var s = template.AddComponent<AudioSource>();
        s.clip = AudioClip.Create("c", new float[100], 1, 8000);
        // Nothing here sets play-on-awake, so the test relies on it being on by default. The
        // template itself must stay silent.
        var clone = SceneObject.Instantiate(template);
        Assert.True(clone.GetComponent<AudioSource>()!.isPlaying);
        Assert.False(s.isPlaying);
    }
}
