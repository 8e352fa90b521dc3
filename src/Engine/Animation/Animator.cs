// Screen animations are content. An Animator names, for each trigger, a clip: a list of tracks that
// each tween one property of the animator's object (or of an object below it) from a value to a value.
//
//   { "type": "Animator", "fields": {
//       "unscaledTime": false,
//       "clips": [
//         { "trigger": "OnEnter", "tracks": [
//             { "property": "Alpha", "from": [0], "to": [1], "duration": 0.25 },
//             { "property": "Scale", "path": "Panel", "from": [0.8], "to": [1], "duration": 0.3, "ease": "OutBack" },
//             { "property": "AnchoredPosition", "path": "Panel/Title", "from": [0, 200], "to": [0, 0],
//               "duration": 0.3, "delay": 0.1, "ease": "OutCubic" } ] },
//         { "trigger": "OnExit", "tracks": [ { "property": "Alpha", "to": [0], "duration": 0.2, "ease": "Linear" } ] },
//         { "trigger": "OnPause", "tracks": [ { "property": "Alpha", "to": [0.4], "duration": 0.2 } ] },
//         { "trigger": "OnResume", "tracks": [ { "property": "Alpha", "to": [1], "duration": 0.2 } ] } ] } }
//
// A clip may also name a shared clip file, whose tracks play after its own:
//   { "trigger": "OnEnter", "clip": { "asset": "Anim/ScreenIn" } }   (content/Anim/ScreenIn.anim, see AnimationClip)
//
// Track fields: "property" (Alpha | Scale | AnchoredPosition | LocalPosition | LocalRotation), "path"
// (names from the animator's object down, "" or absent = the object itself), "from" (optional; absent =
// start from the current value), "to", "duration" (seconds), "delay" (seconds, 0), "ease" (an Ease
// name, OutQuad), "loops" (1; -1 = endless, e.g. a running bob) and "loopType" (Restart | Yoyo).
// Values are arrays of numbers: Alpha [a] (the CanvasGroup alpha of the object; a group is added when
// missing); Scale [s] or [x, y, z] (local scale); AnchoredPosition [x, y] (reference units);
// LocalPosition [x, y] or [x, y, z]; LocalRotation [x, y, z] (Euler degrees). A "from" value is shown
// at once when the trigger fires, also before a delay ends.
//
// Firing a trigger stops the clip that is playing (its objects stay where they are) and plays the
// trigger's clip; a trigger without a clip changes nothing. On an inactive object, or with the
// animator disabled, a trigger only records the state; disabling the animator stops its clip where it
// is. Clips never activate or deactivate objects: a screen that played its exit clip is still there,
// only (for example) transparent.
using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine;

public enum AnimatedProperty { Alpha, Scale, AnchoredPosition, LocalPosition, LocalRotation }

/// <summary>One property tweened by a clip.</summary>
[Serializable]
public sealed class AnimationTrack
{
    public AnimatedProperty property;
    public string path = "";
    public float[]? from;
    public float[]? to;
    public float duration = 0.25f;
    public float delay;
    public Ease ease = Ease.OutQuad;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
}

/// <summary>The clip an animator plays when <see cref="trigger"/> fires.</summary>
[Serializable]
public sealed class AnimatorClip
{
    public string trigger = "";
    public List<AnimationTrack> tracks = new();
    /// <summary>A shared clip file whose tracks play after <see cref="tracks"/>.</summary>
    public AnimationClip? clip;
}

/// <summary>A small state machine: each trigger leads to the state of that name and plays its clip. See the top of this file.</summary>
public sealed class Animator : Behaviour
{
    public List<AnimatorClip> clips = new();
    /// <summary>Play clips on real time (they go on while the game is paused).</summary>
    public bool unscaledTime;

    private readonly List<(Tween Tween, int Version)> running = new(4);

    /// <summary>The last trigger fired (empty before the first).</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>True while a clip's tweens are running.</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < running.Count; i++)
                if (running[i].Tween.version == running[i].Version && running[i].Tween.IsActive()) return true;
            return false;
        }
    }

    public bool HasTrigger(string trigger) => FindClip(trigger) != null;

    public void SetTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var clip = FindClip(trigger);
        if (clip == null) return;
        CurrentState = trigger;
        if (IsDestroyed || !Enabled || !SceneObject.IsLive || !SceneObject.ActiveInHierarchy) return;
        StopClip();
        // Room for every track of the clip before its first play, so firing a trigger grows nothing.
        running.EnsureCapacity(clip.tracks.Count + (clip.clip?.Tracks.Count ?? 0));
        for (int i = 0; i < clip.tracks.Count; i++) StartTrack(clip.tracks[i], i, trigger);
        if (clip.clip != null)
            for (int i = 0; i < clip.clip.Tracks.Count; i++) StartTrack(clip.clip.Tracks[i], clip.tracks.Count + i, trigger);
    }

    /// <summary>Stops the playing clip, leaving everything where it is.</summary>
    public void StopClip()
    {
        for (int i = 0; i < running.Count; i++)
        {
            var (t, v) = running[i];
            if (t.version == v && t.IsActive()) t.Kill();
        }
        running.Clear();
    }

    private AnimatorClip? FindClip(string trigger)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null && clips[i].trigger == trigger) return clips[i];
        return null;
    }

    private void StartTrack(AnimationTrack track, int index, string trigger)
    {
        if (track == null) return;
        Transform? tr = string.IsNullOrEmpty(track.path) ? Transform : Transform.Find(track.path);
        if (tr == null) { Log.Error($"{Where(trigger, index)}: no object at path '{track.path}'"); return; }
        if (track.to == null || track.to.Length == 0) { Log.Error($"{Where(trigger, index)}: 'to' is missing"); return; }
        Tween? tween = null;
        switch (track.property)
        {
            case AnimatedProperty.Alpha:
            {
                var group = tr.SceneObject.GetComponent<CanvasGroup>() ?? tr.SceneObject.AddComponent<CanvasGroup>();
                if (track.from is { Length: > 0 }) group.alpha = track.from[0];
                tween = group.TweenFade(track.to[0], track.duration);
                break;
            }
            case AnimatedProperty.Scale:
                if (track.from is { Length: > 0 }) tr.LocalScale = ToVector3(track.from, tr.LocalScale, uniform: true);
                tween = tr.TweenScale(ToVector3(track.to, tr.LocalScale, uniform: true), track.duration);
                break;
            case AnimatedProperty.AnchoredPosition:
            {
                var rt = tr.SceneObject.GetComponent<RectTransform>();
                if (rt == null) { Log.Error($"{Where(trigger, index)}: '{tr.Name}' has no RectTransform to slide"); return; }
                if (track.from is { Length: > 0 }) rt.anchoredPosition = ToVector2(track.from, rt.anchoredPosition);
                tween = rt.TweenAnchorPos(ToVector2(track.to, rt.anchoredPosition), track.duration);
                break;
            }
            case AnimatedProperty.LocalPosition:
                if (track.from is { Length: > 0 }) tr.LocalPosition = ToVector3(track.from, tr.LocalPosition, uniform: false);
                tween = tr.TweenLocalMove(ToVector3(track.to, tr.LocalPosition, uniform: false), track.duration);
                break;
            case AnimatedProperty.LocalRotation:
            {
                var euler = tr.LocalEulerAngles;
                if (track.from is { Length: > 0 }) tr.LocalEulerAngles = ToVector3(track.from, euler, uniform: false);
                tween = tr.TweenLocalRotate(ToVector3(track.to, euler, uniform: false), track.duration);
                break;
            }
        }
        if (tween == null) return;
        tween.SetEase(track.ease).SetDelay(track.delay).SetUpdate(unscaledTime).SetLoops(track.loops, track.loopType);
        running.Add((tween, tween.version));
    }

    // Written only when a track is wrong: a trigger that plays allocates no text.
    private string Where(string trigger, int index) => $"Animator on '{Name}', clip '{trigger}', track {index}";

    private static Vector3 ToVector3(float[] v, Vector3 current, bool uniform)
    {
        if (v.Length == 1 && uniform) return new Vector3(v[0]);
        return new Vector3(v[0], v.Length > 1 ? v[1] : current.Y, v.Length > 2 ? v[2] : current.Z);
    }

    private static Vector2 ToVector2(float[] v, Vector2 current) => new(v[0], v.Length > 1 ? v[1] : current.Y);

    protected internal override void Awake() => Prepare();

    /// <summary>
    /// Makes room for the longest clip's tweens. Called on wake, and ahead by whoever makes a screen
    /// that wakes in play (the win screen), so neither its wake nor a trigger grows anything.
    /// </summary>
    public void Prepare()
    {
        int most = 0;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] is { } c) most = Math.Max(most, c.tracks.Count + (c.clip?.Tracks.Count ?? 0));
        running.EnsureCapacity(most);
    }

    protected internal override void OnDisable() => StopClip();

    protected internal override void OnDestroy() => StopClip();
}
