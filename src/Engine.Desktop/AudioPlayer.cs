using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Plays the world's audio sources on the sound device: one sound per clip, one alias per source, with
/// volume, pitch, looping and delayed starts following the engine's play state. Without a device the
/// game runs silent and says so once.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private sealed class Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
        public int PlayCount;
        public bool Started;
    }

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly bool ready;

    public bool Ready => ready;

    public AudioPlayer()
    {
        // Without a sound card the system's sound library prints dozens of lines of its own; they go
        // to the log as debug lines, and the one warning below says what it means for the player.
        using (NativeLog.Quiet())
        using (StderrCapture.Start("Sound library"))
            Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device could be opened: the game runs silent");
    }

    public void Update(GameWorld world)
    {
        if (!ready) return;
        var system = world.GetSystem<AudioSystem>();
        if (system == null) return;
        var sources = system.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed || s.clip == null) continue;
            if (!voices.TryGetValue(s, out var v))
            {
                if (!s.isPlaying) continue;
                v = new Voice();
                voices[s] = v;
            }
            if (!ReferenceEquals(v.Clip, s.clip))
            {
                if (v.Clip != null) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
                v.Alias = Raylib.LoadSoundAlias(SoundOf(s.clip));
                v.Clip = s.clip;
                v.Started = false;
            }
            bool shouldSound = s.isPlaying && !s.IsWaitingForDelay && !s.mute;
            if (shouldSound)
            {
                Raylib.SetSoundVolume(v.Alias, Math.Clamp(s.volume, 0f, 1f));
                Raylib.SetSoundPitch(v.Alias, Math.Max(0.01f, s.pitch));
                if (!v.Started || v.PlayCount != s.PlayCount)
                {
                    Raylib.PlaySound(v.Alias);
                    v.Started = true;
                    v.PlayCount = s.PlayCount;
                }
                else if (s.loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
            }
            else if (v.Started)
            {
                Raylib.StopSound(v.Alias);
                v.Started = false;
                v.PlayCount = s.PlayCount;
            }
        }
        gone.Clear();
        foreach (var kv in voices) if (kv.Key.IsDestroyed) gone.Add(kv.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            var v = voices[gone[i]];
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
            voices.Remove(gone[i]);
        }
    }

    /// <summary>True while the source's sound has been started on the device and not stopped since (a loop counts as one start).</summary>
    public bool IsSounding(AudioSource s) => ready && voices.TryGetValue(s, out var v) && v.Started;

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav16());
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var v in voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        voices.Clear();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
