using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Framing a box of the world into a rectangle of the window: where a camera with a given rotation
/// and lens stands so that the box fills the rectangle as far as it can while lying wholly inside it,
/// centred in it. The home screen frames the octopus above its play button this way, and a lost run
/// frames the crash above the lose card. A frame with more height than the box needs keeps the box
/// at its foot when asked (the octopus stands just above the play button on a tall window).
/// </summary>
public static class CameraShot
{
    /// <summary>
    /// The camera position for <paramref name="centre"/> ± <paramref name="half"/> drawn inside the
    /// viewport rectangle <paramref name="frame"/> (fractions of the window, x/y from the bottom-left,
    /// z/w the far corner). Returns false, leaving <paramref name="position"/> at a distant framing,
    /// when the rectangle is empty or the lens is not a lens.
    /// </summary>
    public static bool Frame(Vector3 centre, Vector3 half, Quaternion rotation, float fov, float aspect, Vector4 frame, out Vector3 position, bool atFoot = false)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        return Frame(corners, rotation, fov, aspect, frame, out position, atFoot);
    }

    /// <summary>The same for any set of points (the corners of each of the octopus's meshes, which frame it closer than one box round them all).</summary>
    public static bool Frame(ReadOnlySpan<Vector3> points, Quaternion rotation, float fov, float aspect, Vector4 frame, out Vector3 position, bool atFoot = false)
    {
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        if (points.Length > 0) centre /= points.Length;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        position = centre - forward * 50f;
        if (points.Length == 0 || !(fov > 0f && fov < 180f) || !(aspect > 0f) || !(frame.Z - frame.X > 1e-3f) || !(frame.W - frame.Y > 1e-3f)) return false;
        float lo = 0.1f, hi = 400f;
        if (!Fits(Centred(points, centre, rotation, fov, aspect, frame, hi, atFoot), points, rotation, fov, aspect, frame))
        {
            position = Centred(points, centre, rotation, fov, aspect, frame, hi, atFoot);
            return false;
        }
        for (int i = 0; i < 28; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Fits(Centred(points, centre, rotation, fov, aspect, frame, mid, atFoot), points, rotation, fov, aspect, frame)) hi = mid; else lo = mid;
        }
        position = Centred(points, centre, rotation, fov, aspect, frame, hi, atFoot);
        return true;
    }

    /// <summary>The camera at <paramref name="distance"/> from the points' centre, slid across its own view until their picture is centred in the frame (or stands on its foot).</summary>
    private static Vector3 Centred(ReadOnlySpan<Vector3> points, Vector3 centre, Quaternion rotation, float fov, float aspect, Vector4 frame, float distance, bool atFoot)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float t = MathF.Tan(fov * MathUtil.Deg2Rad * 0.5f);
        var pos = centre - forward * distance;
        float cx = 0.5f * (frame.X + frame.Z), cy = 0.5f * (frame.Y + frame.W);
        // Sliding the camera by s across its view moves a point at this distance by s / (2 d t) of the view.
        for (int k = 0; k < 4; k++)
        {
            if (!Bounds(pos, points, rotation, fov, aspect, out var b)) break;
            float ex = 0.5f * (b.X + b.Z) - cx, ey = atFoot ? b.Y - frame.Y - 1e-4f : 0.5f * (b.Y + b.W) - cy;
            pos += right * (ex * 2f * distance * t * aspect) + up * (ey * 2f * distance * t);
        }
        return pos;
    }

    private static bool Fits(Vector3 pos, ReadOnlySpan<Vector3> points, Quaternion rotation, float fov, float aspect, Vector4 frame)
        => Bounds(pos, points, rotation, fov, aspect, out var b)
           && b.X >= frame.X && b.Z <= frame.Z && b.Y >= frame.Y && b.W <= frame.W;

    /// <summary>The viewport rectangle the points are drawn in; false when one is behind the camera.</summary>
    private static bool Bounds(Vector3 pos, ReadOnlySpan<Vector3> points, Quaternion rotation, float fov, float aspect, out Vector4 b)
    {
        b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var view = new ViewportProjector(pos, rotation, fov, aspect);
        foreach (var p in points)
        {
            var v = view.ToViewport(p);
            if (v.Z <= 0.05f) return false;
            b = new Vector4(MathF.Min(b.X, v.X), MathF.Min(b.Y, v.Y), MathF.Max(b.Z, v.X), MathF.Max(b.W, v.Y));
        }
        return true;
    }

    /// <summary>Adds the corners of the world box of every mesh drawn under <paramref name="root"/> to <paramref name="points"/>.</summary>
    public static void AddCorners(SceneObject root, List<MeshRenderer> scratch, List<Vector3> points)
    {
        root.GetComponentsInChildren(scratch, includeInactive: false);
        foreach (var r in scratch)
        {
            var mesh = r.ResolvedMesh;
            if (mesh == null) continue;
            var (lo, hi) = mesh.Bounds();
            for (int i = 0; i < 8; i++)
                points.Add(r.Transform.TransformPoint(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z)));
        }
        scratch.Clear();
    }

    /// <summary>Grows <paramref name="min"/>..<paramref name="max"/> by the world boxes of every mesh drawn under <paramref name="root"/>.</summary>
    public static void AddBounds(SceneObject root, List<MeshRenderer> scratch, List<Vector3> points, ref Vector3 min, ref Vector3 max)
    {
        int from = points.Count;
        AddCorners(root, scratch, points);
        for (int i = from; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
    }
}
