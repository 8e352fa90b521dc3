using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The wake-up rule of the pieces that watch the player: a piece is in range while the watched
/// object is less than 20 units short of it along z, and it has been passed once the watched object's
/// z is beyond its own. Level templates cannot point at the player (it lives in the scene, not in the
/// level file), so a piece left without a watched object watches the scene object "Player".
/// </summary>
internal static class MotionWatch
{
    public const float Range = 20f;
    public const string PlayerName = "Player";

    public static Transform? Resolve(Transform? watched) => watched ?? SceneObject.Find(PlayerName)?.Transform;

    public static bool InRange(Transform watched, Transform self) => watched.Position.Z > self.Position.Z - Range;

    public static bool Passed(Transform watched, Transform self) => watched.Position.Z > self.Position.Z;

    /// <summary>Turns <paramref name="t"/> about the world axis <paramref name="axis"/> through <paramref name="pivot"/>.</summary>
    public static void RotateAround(Transform t, Vector3 pivot, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, MathUtil.Deg2Rad * degrees);
        t.SetPositionAndRotation(pivot + Vector3.Transform(t.Position - pivot, q), Quaternion.Normalize(q * t.Rotation));
    }

    /// <summary>The angle in degrees between two rotations (0..180).</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * MathUtil.Rad2Deg;
    }

    /// <summary>A world point held in the frame of <paramref name="t"/>'s parent, so it rides with a scrolling level.</summary>
    public static Vector3 ToParent(Transform t, Vector3 world) => t.Parent == null ? world : t.Parent.InverseTransformPoint(world);

    public static Vector3 FromParent(Transform t, Vector3 local) => t.Parent == null ? local : t.Parent.TransformPoint(local);
}
