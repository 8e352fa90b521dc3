using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Plays sound effects as short-lived emitters: each play puts out an object named "Audio: CLIP" with a
/// source that plays the clip once, and takes it away when the clip has had time to finish. With the
/// sound switch off the point plays make nothing (the looping and following plays obey it too).
/// </summary>
public class BaseAudioController : Behaviour
{
    public AudioSource? Play(AudioClip clip, Transform emitter) => Play(clip, emitter, 1f, 1f);
    public AudioSource? Play(AudioClip clip, Transform emitter, float volume) => Play(clip, emitter, volume, 1f);

    /// <summary>One-shot play that follows <paramref name="emitter"/> and goes with it if it is destroyed first.</summary>
    public AudioSource? Play(AudioClip clip, Transform emitter, float volume, float pitch)
    {
        if (!WaterGameLinks.IsUseAudio()) return null;
        var source = MakeSource(clip, emitter.Position, volume, pitch);
        source.Transform.SetParent(emitter, true);
        source.Play();
        EngineObject.Destroy(source.SceneObject, ClipLength(clip));
        return source;
    }

    public AudioSource? Play(AudioClip clip, Vector3 point) => Play(clip, point, 1f, 1f);
    public AudioSource? Play(AudioClip clip, Vector3 point, float volume) => Play(clip, point, volume, 1f);

    /// <summary>
    /// One-shot play at a fixed world point; the form every game sound uses. Its emitter comes from a
    /// pool of the clip's emitters and goes back when the clip has had time to finish, so a sound
    /// played again and again (a bubble's pop) allocates nothing.
    /// </summary>
    public AudioSource? Play(AudioClip clip, Vector3 point, float volume, float pitch)
    {
        if (!WaterGameLinks.IsUseAudio()) return null;
        var pool = Emitters(clip);
        var go = pool.Take(point, Quaternion.Identity);
        var source = go.GetComponent<AudioSource>()!;
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        source.Play();
        pool.ReturnAfter(go, ClipLength(clip));
        return source;
    }

    private Dictionary<AudioClip, TemplatePool>? emitters;

    /// <summary>Makes <paramref name="copies"/> emitters of <paramref name="clip"/> ahead (at scene load), for as many plays as may overlap.</summary>
    protected void PrepareEmitters(AudioClip? clip, int copies)
    {
        if (clip != null) Emitters(clip).Prewarm(copies);
    }

    private TemplatePool Emitters(AudioClip clip)
    {
        emitters ??= new Dictionary<AudioClip, TemplatePool>(ReferenceEqualityComparer.Instance);
        if (emitters.TryGetValue(clip, out var pool) && !pool.Template.IsDestroyed) return pool;
        var template = SceneObject.CreateTemplate("Audio: " + clip.name);
        var source = template.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        pool = new TemplatePool(template);
        emitters[clip] = pool;
        return pool;
    }

    /// <summary>One-shot play at a point after <paramref name="delay"/> seconds; the emitter lives clip length + delay.</summary>
    public AudioSource? PlayDelay(AudioClip clip, Vector3 point, float delay)
    {
        if (!WaterGameLinks.IsUseAudio()) return null;
        var source = MakeSource(clip, point, 1f, 1f);
        source.PlayDelayed(delay);
        EngineObject.Destroy(source.SceneObject, ClipLength(clip) + delay);
        return source;
    }

    /// <summary>Endless play at a point; the caller owns (and destroys) the source.</summary>
    public AudioSource? PlayLoop(AudioClip clip, Vector3 point)
    {
        if (!WaterGameLinks.IsUseAudio()) return null;
        var source = MakeSource(clip, point, 1f, 1f);
        source.loop = true;
        source.Play();
        return source;
    }

    private static AudioSource MakeSource(AudioClip clip, Vector3 point, float volume, float pitch)
    {
        var go = new SceneObject("Audio: " + clip.name);
        go.Transform.Position = point;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        return source;
    }

    private static float ClipLength(AudioClip clip) => clip.length;
}
