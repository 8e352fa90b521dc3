namespace Drenchfall.Engine;

/// <summary>
/// Plays a clip. Time runs on the real clock (time scale does not slow sounds) at <see cref="pitch"/>
/// times normal speed; a clip that is not looping stops when it has played out. Without a sound
/// device (and in headless runs) the play state and time are tracked all the same.
/// Disabling the source stops it; with <see cref="playOnAwake"/> it starts when enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    private double playTime;
    private double delayLeft;
    private bool playing;

    /// <summary>Counts Play calls, so a backend can tell a restart from a source that kept playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True from Play (or PlayDelayed, during its delay too) until Stop or the end of a non-looping clip.</summary>
    public bool isPlaying => playing;

    /// <summary>True while a PlayDelayed is still waiting.</summary>
    public bool IsWaitingForDelay => playing && delayLeft > 0;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float time
    {
        get => (float)playTime;
        set => playTime = Math.Max(0, value);
    }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float delay)
    {
        if (clip == null) { Log.Warning($"AudioSource on '{Name}' has no clip to play"); return; }
        playing = true;
        playTime = 0;
        delayLeft = Math.Max(0f, delay);
        PlayCount++;
        World.GetOrAddSystem<AudioSystem>().Track(this);
    }

    public void Stop()
    {
        playing = false;
        playTime = 0;
        delayLeft = 0;
    }

    /// <summary>Advances the play state by <paramref name="realSeconds"/>; called by <see cref="AudioSystem"/>.</summary>
    internal void Advance(double realSeconds)
    {
        if (!playing || clip == null) { playing = false; return; }
        if (delayLeft > 0)
        {
            delayLeft -= realSeconds;
            if (delayLeft > 0) return;
            realSeconds = -delayLeft;
            delayLeft = 0;
        }
        playTime += realSeconds * Math.Max(0f, pitch);
        double len = clip.length;
        if (playTime >= len)
        {
            if (loop && len > 0) playTime %= len;
            else Stop();
        }
    }

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<AudioSystem>().Track(this);
        if (playOnAwake && clip != null && !playing) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The world's audio sources: advances their play state every frame on the real clock. The desktop player reads <see cref="Sources"/>.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly GameWorld world;
    public readonly List<AudioSource> Sources = new();

    public AudioSystem(GameWorld world) => this.world = world;

    public FramePhase Phase => FramePhase.Draw;

    internal void Track(AudioSource s)
    {
        if (!Sources.Contains(s)) Sources.Add(s);
    }

    public void Tick(float deltaTime)
    {
        double real = world.Time.UnscaledDeltaTime;
        for (int i = Sources.Count - 1; i >= 0; i--)
        {
            var s = Sources[i];
            if (s.IsDestroyed) { Sources.RemoveAt(i); continue; }
            s.Advance(real);
        }
    }
}
