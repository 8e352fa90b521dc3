using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// How the autopilot reads the self-moving hazards, as a player who has watched one for a moment
/// would: a turning bar takes the whole disc its arms sweep, a swinging barrier the room it takes when
/// down, and a patrolling block the stretch it covers while it passes the player.
/// </summary>
public sealed partial class Autopilot
{
    // How long before and after it reaches the player a patrolling block is still in the way.
    private const float PassWindow = 0.35f;

    private float levelSpeed = 6f;

    /// <summary>The room a self-moving hazard takes, or false for any other piece.</summary>
    private bool HazardReach(Collider c, Bounds b, out Bounds reach)
    {
        var o = c.SceneObject;
        reach = b;
        if (o.GetComponent<Rotate>() is { speed: > 0f })
        {
            float r = HalfDiagonal(c);
            reach = new Bounds(b.Center, new Vector3(2f * r, b.Size.Y, 2f * r));
            return true;
        }
        if (o.GetComponent<Rotate_3>() is { } swing && c is BoxCollider arm)
        {
            // Where it is when down: its pose turned back about the pivot to no turn at all.
            var t = o.Transform;
            var pivot = t.Parent != null ? t.Parent.TransformPoint(swing.point) : swing.point;
            var back = Quaternion.Inverse(t.Rotation);
            var downAt = pivot + Vector3.Transform(t.Position - pivot, back);
            var down = new Bounds(downAt + arm.center, arm.size * t.LossyScale);
            reach = Union(b, down);
            return true;
        }
        if (o.GetComponent<Move>() is { speed: > 0f } patrol && player != null)
        {
            float speed = MathF.Max(levelSpeed, 0.1f);
            float dz = b.Center.Z - player.Transform.Position.Z;
            float t0 = MathF.Max(0f, dz / speed - PassWindow), t1 = MathF.Max(0f, dz / speed + PassWindow);
            float x = b.Center.X, half = b.Extents.X;
            float lo = Patrolled(x, patrol, t0), hi = lo;
            for (int i = 1; i <= 4; i++)
            {
                float xi = Patrolled(x, patrol, t0 + (t1 - t0) * i / 4f);
                lo = MathF.Min(lo, xi);
                hi = MathF.Max(hi, xi);
            }
            // Within the window it may turn at an edge: it never goes past them.
            reach = new Bounds(new Vector3((lo + hi) * 0.5f, b.Center.Y, b.Center.Z), new Vector3(hi - lo + 2f * half, b.Size.Y, b.Size.Z));
            return true;
        }
        return false;
    }

    /// <summary>Where a patrolling block now at <paramref name="x"/> will be <paramref name="seconds"/> from now.</summary>
    private static float Patrolled(float x, Move m, float seconds)
    {
        float edge = Move.Edge, span = 2f * edge;
        // Unfold the to-and-fro onto a line of length 2 × span: leftwards is the second half.
        float u = m.moveToLeft ? span + (edge - x) : x + edge;
        u = (u + m.speed * seconds) % (2f * span);
        return u <= span ? u - edge : edge - (u - span);
    }

    private static float HalfDiagonal(Collider c)
    {
        var b = c.Bounds;
        if (c is BoxCollider box)
        {
            var s = box.Transform.LossyScale;
            float w = box.size.X * s.X, d = box.size.Z * s.Z;
            return 0.5f * MathF.Sqrt(w * w + d * d);
        }
        return MathF.Sqrt(b.Extents.X * b.Extents.X + b.Extents.Z * b.Extents.Z);
    }

    private static Bounds Union(Bounds a, Bounds b)
    {
        var min = Vector3.Min(a.Min, b.Min);
        var max = Vector3.Max(a.Max, b.Max);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>The speed the level comes down the track at, read once per run.</summary>
    private void ReadLevelSpeed()
    {
        var move = SceneObject.Find("MainContainer")?.GetComponent<LevelMove>();
        if (move != null && move.speed > 0f) levelSpeed = move.speed;
    }
}
