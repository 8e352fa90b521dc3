using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine;

public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Cycles alternate: there, then back.</summary>
    Yoyo,
}

internal enum TweenKind
{
    None,
    Position, LocalPosition, Rotation, LocalRotation, LocalScale,
    Jump, Shake,
    GraphicColor, GraphicAlpha, GroupAlpha, AnchoredPosition,
    Float, Vector2, Vector3, Color,
    Sequence,
}

/// <summary>
/// A running change of a value over time (a position, a colour, a plain number, ...). Tweens are made
/// by the <c>Tween...</c> extension methods, <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>
/// and <see cref="Tweens.Sequence"/>, and run in the tween step of the frame (after routines, before
/// LateUpdate) on scaled time, so time scale 0 holds them; <see cref="SetUpdate"/> opts into real time.
///
/// A tween reads its start value when it starts (after its delay), which is also when
/// <see cref="SetRelative"/> turns the given end into an offset from that start.
/// Defaults: ease <see cref="Ease.OutQuad"/>, one cycle, no delay, playing.
///
/// Tween objects are pooled: once a tween completes or is killed its object is reused for a later
/// tween, so drop a reference when the tween ends (<see cref="OnComplete"/>) or check
/// <see cref="IsActive"/> right after the calls that may end it. A running tween allocates nothing.
/// A tween whose target (transform, image, text, group) is destroyed ends quietly, without callbacks.
/// </summary>
public class Tween
{
    internal TweenSystem? system;
    internal int slot = -1;
    internal int version;
    internal Sequence? parent;

    internal TweenKind kind;
    internal object? target;
    internal float duration;
    internal float delay;
    internal float delayLeft;
    internal double elapsed;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool relative, unscaled, playing, active, started;
    internal Action? onComplete, onUpdate;

    // values: start, end (or the offset for relative tweens until started)
    internal Vector4 startV, endV;
    internal Quaternion startQ, endQ;
    internal int axisMask = 7;
    internal bool eulerMode;
    // jump
    internal float jumpHeight;
    internal int jumpCount;
    // shake
    internal Vector3 shakeStrength;
    internal int shakeVibrato;
    internal float shakeRandomness;
    internal bool shakeFadeOut;
    internal uint shakeSeed;
    // plain values
    internal Func<float>? getF; internal Action<float>? setF;
    internal Func<Vector2>? getV2; internal Action<Vector2>? setV2;
    internal Func<Vector3>? getV3; internal Action<Vector3>? setV3;
    internal Func<Color>? getC; internal Action<Color>? setC;

    internal Tween() { }

    // ---- settings (chainable) ---------------------------------------------------------------

    public Tween SetEase(Ease value) { ease = value; return this; }

    /// <summary>Waits this many seconds before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); delayLeft = started ? 0f : delay; return this; }

    /// <summary>Number of cycles (-1 = endless; 0 is taken as 1) and how each cycle starts.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool value = true) { relative = value; return this; }

    /// <summary>True: run on real (unscaled) time, so the tween goes on at time scale 0.</summary>
    public Tween SetUpdate(bool unscaledTime) { unscaled = unscaledTime; return this; }

    /// <summary>Sets the object that <see cref="Tweens.Kill(object)"/> matches (the tweened component by default).</summary>
    public Tween SetTarget(object? value) { target = value; return this; }

    public Tween OnComplete(Action? callback) { onComplete = callback; return this; }

    /// <summary>Called after every step that changed the value.</summary>
    public Tween OnUpdate(Action? callback) { onUpdate = callback; return this; }

    public Tween Pause() { if (active) playing = false; return this; }

    public Tween Play() { if (active) playing = true; return this; }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!active || parent != null) return;
        if (complete) Finish();
        else system?.Retire(this);
    }

    public bool IsActive() => active;

    public bool IsPlaying() => active && playing;

    public float Duration => duration;

    /// <summary>Seconds run since the start (after the delay), over all cycles.</summary>
    public float Elapsed => (float)elapsed;

    public object? Target => target;

    // ---- running -------------------------------------------------------------------------

    /// <summary>Length of the whole tween in a sequence: delay plus every cycle (an endless tween counts one cycle).</summary>
    internal double FullLength => delay + (double)duration * Math.Max(1, loops);

    internal virtual bool TargetGone => target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Advances a top-level tween by its share of the frame; it ends itself when done.</summary>
    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (TargetGone) { system!.Retire(this); return; }
        if (!playing) return;
        float dt = unscaled ? unscaledDt : scaledDt;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!started) Begin();
        elapsed += dt;
        if (loops > 0 && elapsed >= (double)duration * loops) { Finish(); return; }
        Render(elapsed);
        onUpdate?.Invoke();
    }

    /// <summary>Jumps to the end value, calls OnComplete and retires the tween.</summary>
    internal void Finish()
    {
        if (!started) Begin();
        if (!TargetGone) ApplyFinal();
        var done = onComplete;
        onUpdate?.Invoke();
        system?.Retire(this);
        try
        {
            done?.Invoke();
        }
        catch (Exception e) when (GameWorld.ReportFaultToCurrent(e, "OnComplete of a tween threw"))
        {
        }
    }

    internal void Begin()
    {
        started = true;
        Startup();
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds after its start (inside a sequence too).</summary>
    internal void Render(double time)
    {
        if (duration <= 0f) { ApplyFinal(); return; }
        if (loops > 0 && time >= (double)duration * loops) { ApplyFinal(); return; }
        long cycle = (long)Math.Floor(time / duration);
        if (cycle < 0) cycle = 0;
        float n = (float)((time - cycle * (double)duration) / duration);
        n = Math.Clamp(n, 0f, 1f);
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1) n = 1f - n;
        Apply(n, cycle);
    }

    internal void ApplyFinal()
    {
        long last = loops > 0 ? loops - 1 : 0;
        float n = loopType == LoopType.Yoyo && (last & 1) == 1 ? 0f : 1f;
        Apply(n, last);
    }

    /// <summary>Shows a sequence child at <paramref name="time"/> seconds from its place in the sequence (its delay included).</summary>
    internal void RenderInSequence(double time)
    {
        if (TargetGone) return;
        double t = time - delay;
        if (t < 0)
        {
            if (!started) return;
            t = 0;
        }
        if (!started) Begin();
        Render(t);
        onUpdate?.Invoke();
    }

    /// <summary>Reads the start values from the target; relative tweens turn their offset into an end.</summary>
    internal virtual void Startup()
    {
        switch (kind)
        {
            case TweenKind.Position:
            case TweenKind.LocalPosition:
            {
                var tr = (Transform)target!;
                var p = kind == TweenKind.Position ? tr.Position : tr.LocalPosition;
                startV = new Vector4(p, 0f);
                if (relative) endV = startV + endV;
                break;
            }
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            {
                var tr = (Transform)target!;
                startQ = kind == TweenKind.Rotation ? tr.Rotation : tr.LocalRotation;
                if (relative)
                {
                    eulerMode = true;
                    startV = new Vector4(MathUtil.ToEuler(startQ), 0f);
                }
                else endQ = MathUtil.FromEuler(new Vector3(endV.X, endV.Y, endV.Z));
                break;
            }
            case TweenKind.LocalScale:
            {
                startV = new Vector4(((Transform)target!).LocalScale, 0f);
                if (relative) endV = startV + endV;
                break;
            }
            case TweenKind.Jump:
            {
                startV = new Vector4(((Transform)target!).Position, 0f);
                if (relative) endV = startV + endV;
                break;
            }
            case TweenKind.Shake:
                startV = new Vector4(((Transform)target!).LocalPosition, 0f);
                break;
            case TweenKind.GraphicColor:
            case TweenKind.GraphicAlpha:
            {
                var c = ((Graphic)target!).color;
                startV = c.ToVector4();
                if (relative) endV = startV + endV;
                break;
            }
            case TweenKind.GroupAlpha:
                startV = new Vector4(((CanvasGroup)target!).alpha, 0, 0, 0);
                if (relative) endV = startV + endV;
                break;
            case TweenKind.AnchoredPosition:
            {
                var a = ((RectTransform)target!).anchoredPosition;
                startV = new Vector4(a, 0f, 0f);
                if (relative) endV = startV + endV;
                break;
            }
            case TweenKind.Float:
                startV = new Vector4(getF!(), 0, 0, 0);
                if (relative) endV = startV + endV;
                break;
            case TweenKind.Vector2:
                startV = new Vector4(getV2!(), 0, 0);
                if (relative) endV = startV + endV;
                break;
            case TweenKind.Vector3:
                startV = new Vector4(getV3!(), 0);
                if (relative) endV = startV + endV;
                break;
            case TweenKind.Color:
                startV = getC!().ToVector4();
                if (relative) endV = startV + endV;
                break;
        }
    }

    /// <summary>Sets the value for normalised time <paramref name="n"/> (0..1) of cycle <paramref name="cycle"/>.</summary>
    internal virtual void Apply(float n, long cycle)
    {
        float e = EaseFunctions.Evaluate(ease, n);
        switch (kind)
        {
            case TweenKind.Position:
            case TweenKind.LocalPosition:
            {
                var tr = (Transform)target!;
                bool world = kind == TweenKind.Position;
                var v = Lerp3(e);
                if (axisMask != 7)
                {
                    var cur = world ? tr.Position : tr.LocalPosition;
                    if ((axisMask & 1) == 0) v.X = cur.X;
                    if ((axisMask & 2) == 0) v.Y = cur.Y;
                    if ((axisMask & 4) == 0) v.Z = cur.Z;
                }
                if (world) tr.Position = v; else tr.LocalPosition = v;
                break;
            }
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            {
                var tr = (Transform)target!;
                Quaternion q;
                if (eulerMode)
                {
                    var s = new Vector3(startV.X, startV.Y, startV.Z);
                    var by = new Vector3(endV.X, endV.Y, endV.Z);
                    q = n >= 1f && e == 1f ? MathUtil.FromEuler(s + by) : MathUtil.FromEuler(s + by * e);
                }
                else q = Quaternion.Slerp(startQ, endQ, e);
                if (kind == TweenKind.Rotation) tr.Rotation = q; else tr.LocalRotation = q;
                break;
            }
            case TweenKind.LocalScale:
                ((Transform)target!).LocalScale = Lerp3(e);
                break;
            case TweenKind.Jump:
            {
                var p = Lerp3(e);
                if (jumpHeight != 0f && jumpCount > 0 && e > 0f && e < 1f)
                {
                    float hops = e * jumpCount;
                    float q = hops - MathF.Floor(hops);
                    p.Y += jumpHeight * 4f * q * (1f - q);
                }
                ((Transform)target!).Position = p;
                break;
            }
            case TweenKind.Shake:
                ((Transform)target!).LocalPosition = new Vector3(startV.X, startV.Y, startV.Z) + ShakeOffset(n);
                break;
            case TweenKind.GraphicColor:
                ((Graphic)target!).color = ToColor(Vector4.Lerp(startV, endV, e));
                break;
            case TweenKind.GraphicAlpha:
            {
                var g = (Graphic)target!;
                var c = g.color;
                c.a = startV.W + (endV.W - startV.W) * e;
                g.color = c;
                break;
            }
            case TweenKind.GroupAlpha:
                ((CanvasGroup)target!).alpha = startV.X + (endV.X - startV.X) * e;
                break;
            case TweenKind.AnchoredPosition:
            {
                var v = Vector4.Lerp(startV, endV, e);
                var rt = (RectTransform)target!;
                var cur = rt.anchoredPosition;
                rt.anchoredPosition = new Vector2((axisMask & 1) != 0 ? v.X : cur.X, (axisMask & 2) != 0 ? v.Y : cur.Y);
                break;
            }
            case TweenKind.Float:
                setF!(startV.X + (endV.X - startV.X) * e);
                break;
            case TweenKind.Vector2:
            {
                var v = Vector4.Lerp(startV, endV, e);
                setV2!(new Vector2(v.X, v.Y));
                break;
            }
            case TweenKind.Vector3:
                setV3!(Lerp3(e));
                break;
            case TweenKind.Color:
                setC!(ToColor(Vector4.Lerp(startV, endV, e)));
                break;
        }
    }

    private Vector3 Lerp3(float e)
    {
        var v = startV + (endV - startV) * e;
        return new Vector3(v.X, v.Y, v.Z);
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---- shake -------------------------------------------------------------------------------

    /// <summary>
    /// The shake visits <c>vibrato × duration</c> points (at least two) at equal spacing and ends at
    /// its start. Point k lies in a random direction turned 180° ± randomness from the previous one,
    /// at the full strength (fading linearly towards 0 with fade-out). The points come from the
    /// tween's own seed, so any moment can be shown again (yoyo, sequences) without stored state.
    /// </summary>
    private Vector3 ShakeOffset(float n)
    {
        if (n <= 0f || n >= 1f) return Vector3.Zero;
        int points = Math.Max(2, (int)MathF.Round(shakeVibrato * duration));
        float pos = n * points;
        int seg = Math.Min((int)pos, points - 1);
        float f = pos - seg;
        ShakePoints(seg, out var a, out var b, points);
        return Vector3.Lerp(a, b, f);
    }

    /// <summary>Offsets of point <paramref name="k"/> and k + 1 (point 0 and point <paramref name="points"/> are the start).</summary>
    private void ShakePoints(int k, out Vector3 a, out Vector3 b, int points)
    {
        uint state = shakeSeed == 0 ? 0x9E3779B9u : shakeSeed;
        var dir = RandomUnit(ref state);
        a = Vector3.Zero;
        b = Vector3.Zero;
        for (int i = 1; i <= k + 1 && i < points; i++)
        {
            if (i > 1) dir = Turn(-dir, ref state);
            float fade = shakeFadeOut ? (float)(points - i) / points : 1f;
            var off = dir * shakeStrength * fade;
            if (i == k) a = off;
            if (i == k + 1) b = off;
        }
    }

    private Vector3 Turn(Vector3 dir, ref uint state)
    {
        float angle = (Next01(ref state) * 2f - 1f) * shakeRandomness * MathUtil.Deg2Rad;
        var axis = Vector3.Cross(dir, RandomUnit(ref state));
        if (axis.LengthSquared() < 1e-8f) return dir;
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    private static Vector3 RandomUnit(ref uint state)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Next01(ref state) * 2f - 1f, Next01(ref state) * 2f - 1f, Next01(ref state) * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    private static float Next01(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (1f / 16777216f);
    }

    // ---- pooling -----------------------------------------------------------------------------

    internal virtual void ResetState()
    {
        parent = null;
        kind = TweenKind.None;
        target = null;
        duration = delay = delayLeft = 0f;
        elapsed = 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        relative = unscaled = playing = active = started = false;
        onComplete = onUpdate = null;
        startV = endV = default;
        startQ = endQ = Quaternion.Identity;
        axisMask = 7;
        eulerMode = false;
        jumpHeight = 0f; jumpCount = 0;
        shakeStrength = default; shakeVibrato = 0; shakeRandomness = 0f; shakeFadeOut = false; shakeSeed = 0;
        getF = null; setF = null; getV2 = null; setV2 = null; getV3 = null; setV3 = null; getC = null; setC = null;
    }
}
