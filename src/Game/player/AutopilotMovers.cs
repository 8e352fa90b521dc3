using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// How the autopilot follows a running moving obstacle with its eyes: from the positions it has seen
/// over the last frames it knows how fast the piece slides or hops and comes down the track, so it
/// can lead its aim to where the piece will be when the water gets there.
/// </summary>
public sealed partial class Autopilot
{
    private const int MaxWatched = 8;

    private struct Watched
    {
        public Collider? collider;
        public Vector3 pos;
        public Vector3 vel;
        public Vector3 acc;
        public float minX, maxX;
        public int samples;
        /// <summary>It has been seen to turn back: from then on it keeps within the stroke seen.</summary>
        public bool turned;
        public int lastFrame;
    }

    private readonly Watched[] watched = new Watched[MaxWatched];

    /// <summary>Records this frame's sight of a running mover (once per frame).</summary>
    private void Watch(Collider c)
    {
        var center = c.Bounds.Center;
        int slot = -1, free = -1, oldest = 0;
        for (int i = 0; i < MaxWatched; i++)
        {
            if (watched[i].collider == c) { slot = i; break; }
            if (watched[i].collider == null && free < 0) free = i;
            if (watched[i].lastFrame < watched[oldest].lastFrame) oldest = i;
        }
        if (slot < 0)
        {
            slot = free >= 0 ? free : oldest;
            watched[slot] = new Watched { collider = c, pos = center, minX = c.Bounds.Min.X, maxX = c.Bounds.Max.X, samples = 1, lastFrame = FramesDriven };
            return;
        }
        ref var w = ref watched[slot];
        if (w.lastFrame == FramesDriven) return;
        float dt = Time.deltaTime * (FramesDriven - w.lastFrame);
        if (dt <= 0f) return;
        var vel = (center - w.pos) / dt;
        if (w.samples >= 2)
        {
            w.acc = (vel - w.vel) / dt;
            if (vel.X * w.vel.X < 0f) w.turned = true;
        }
        w.vel = vel;
        w.pos = center;
        w.minX = MathF.Min(w.minX, c.Bounds.Min.X);
        w.maxX = MathF.Max(w.maxX, c.Bounds.Max.X);
        w.samples++;
        w.lastFrame = FramesDriven;
    }

    /// <summary>
    /// Where a water particle leaving the nozzle now meets the mover: its centre then, led by the
    /// slide the eyes have seen (speed and its change). False until the mover has been seen moving.
    /// </summary>
    private bool Lead(Collider c, Vector3 nozzle, float streamSpeedZ, out Vector3 at)
    {
        at = c.Bounds.Center;
        for (int i = 0; i < MaxWatched; i++)
        {
            ref var w = ref watched[i];
            if (w.collider != c || w.samples < 3) continue;
            float approach = MathF.Max(0f, -w.vel.Z);
            float gap = c.Bounds.Min.Z - nozzle.Z;
            if (gap <= 0f || streamSpeedZ <= 0.1f) return false;
            float tau = gap / (streamSpeedZ + approach);
            var p = w.pos + w.vel * tau + 0.5f * w.acc * tau * tau;
            // It slides within the stroke it has shown; past the ends it turns back.
            float half = 0.5f * (c.Bounds.Max.X - c.Bounds.Min.X);
            if (w.turned || w.maxX - w.minX > 2f * half + 0.5f) p.X = Math.Clamp(p.X, w.minX + half, w.maxX - half);
            at = p;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The room a sliding or hopping mover takes across the track: the stroke it has been seen to
    /// cover, and where its present speed takes it before it reaches the player (at most half a second).
    /// </summary>
    private Bounds Stroke(Collider c, Bounds b, float playerZ)
    {
        for (int i = 0; i < MaxWatched; i++)
        {
            ref var w = ref watched[i];
            if (w.collider != c || w.samples < 3) continue;
            float half = b.Extents.X;
            // Only as far ahead in time as it takes to reach the player: once level, where it is counts.
            float until = Math.Clamp((b.Max.Z - playerZ) / MathF.Max(1f, -w.vel.Z), 0f, 0.5f);
            float ahead = b.Center.X + w.vel.X * until;
            if (w.turned) ahead = Math.Clamp(ahead, w.minX + half, w.maxX - half);
            float min = MathF.Min(MathF.Min(w.minX, b.Min.X), ahead - half);
            float max = MathF.Max(MathF.Max(w.maxX, b.Max.X), ahead + half);
            return new Bounds(new Vector3(0.5f * (min + max), b.Center.Y, b.Center.Z), new Vector3(max - min, b.Size.Y, b.Size.Z));
        }
        return b;
    }

    /// <summary>Forgets the movers no longer in sight.</summary>
    private void ForgetUnseen()
    {
        for (int i = 0; i < MaxWatched; i++)
            if (watched[i].collider != null && FramesDriven - watched[i].lastFrame > 30) watched[i] = default;
    }
}
