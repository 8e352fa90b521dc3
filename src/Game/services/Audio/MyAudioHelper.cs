using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The game's effect clips, each with its own play at the world origin, and the run's effects
/// (<see cref="GameSounds"/>): those play through one reused voice per clip, so a run's sounds make no
/// new objects after their first play, and a button tap anywhere plays the click.
/// </summary>
public sealed class MyAudioHelper : BaseAudioController
{
    public AudioClip? tap_board;
    public AudioClip? click_point;
    public AudioClip? cut_hand;
    public AudioClip? ouch_voice;
    public AudioClip? win_audio;
    public AudioClip? bubble_audio;
    public AudioClip? spray_loop;
    public AudioClip? gauge_fill;
    public AudioClip? door_open;
    public AudioClip? end_line;
    public AudioClip? coin_burst;

    [ThreadStatic] private static MyAudioHelper? current;

    /// <summary>The sound component of the current world's loaded level, if any (never one a finished world left behind on this thread).</summary>
    public static MyAudioHelper? Current
    {
        get
        {
            var c = current;
            if (c == null) return null;
            if (c.IsDestroyed || !ReferenceEquals(c.World, GameWorld.CurrentOrNull)) return current = null;
            return c;
        }
    }

    private readonly Dictionary<AudioClip, AudioSource> voices = new(ReferenceEqualityComparer.Instance);
    private AudioSource? sprayVoice;
    private Action<Selectable>? onClicked;
    private EventSystem? clicks;

    public void PlayTapBoardAudio() => PlayAtOrigin(tap_board, 1f);
    public void PlayTapPointAudio() => PlayAtOrigin(click_point, 0.5f);
    public void PlayCutHandAudio() => PlayAtOrigin(cut_hand, 0.5f);
    public void PlayOuchAudio() => PlayAtOrigin(ouch_voice, 0.5f);
    public void PlayWinAudio() => PlayAtOrigin(win_audio, 0.5f);
    public void PlayBubbleAudio() => PlayAtOrigin(bubble_audio, 0.5f);

    private void PlayAtOrigin(AudioClip? clip, float volume)
    {
        if (clip != null) Play(clip, Vector3.Zero, volume, 1f);
    }

    protected override void Awake()
    {
        current = this;
        // Emitters made at scene load: bubbles may pop in quick succession.
        PrepareEmitters(bubble_audio, 4);
    }

    // The run's voices are made before play, so the first glug or door of a run makes no objects.
    protected override void Start()
    {
        Prepare(spray_loop); Prepare(gauge_fill); Prepare(door_open); Prepare(end_line);
        Prepare(ouch_voice); Prepare(win_audio); Prepare(click_point); Prepare(coin_burst);
    }

    private void Prepare(AudioClip? clip)
    {
        if (clip != null) Voice(clip);
    }

    protected override void OnEnable()
    {
        clicks = EventSystem.Current;
        if (clicks == null) return;
        onClicked ??= _ => GameSounds.ButtonTap();
        clicks.Clicked += onClicked;
    }

    protected override void OnDisable()
    {
        if (clicks != null && onClicked != null) clicks.Clicked -= onClicked;
        clicks = null;
        SetSprayLoop(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Plays <paramref name="clip"/> on its own voice, restarting it if it still sounds; nothing with the sound off.</summary>
    public void PlayEffect(AudioClip? clip, float volume, float pitch)
    {
        if (clip == null || !WaterGameLinks.IsUseAudio()) return;
        var voice = Voice(clip);
        voice.volume = volume;
        voice.pitch = pitch;
        voice.Play();
    }

    /// <summary>Starts or stops the spray's loop; it starts only with the sound on.</summary>
    public void SetSprayLoop(bool on)
    {
        if (!on)
        {
            if (sprayVoice != null && sprayVoice.isPlaying) sprayVoice.Stop();
            return;
        }
        if (spray_loop == null || !WaterGameLinks.IsUseAudio()) return;
        sprayVoice ??= Voice(spray_loop);
        sprayVoice.loop = true;
        sprayVoice.volume = 0.35f;
        if (!sprayVoice.isPlaying) sprayVoice.Play();
    }

    private AudioSource Voice(AudioClip clip)
    {
        if (voices.TryGetValue(clip, out var v) && !v.IsDestroyed) return v;
        var go = new SceneObject("Voice: " + clip.name);
        go.Transform.SetParent(Transform, false);
        v = go.AddComponent<AudioSource>();
        v.playOnAwake = false;
        v.clip = clip;
        voices[clip] = v;
        return v;
    }
}
