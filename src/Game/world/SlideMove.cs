using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

internal static class SlideMove
{
    /// <summary>One frame of a side slide: <paramref name="side"/> +1 works from x ≥ 0, −1 from x ≤ 0.</summary>
    public static void Step(Behaviour b, float speed, float side)
    {
        var t = b.Transform;
        var p = t.Position;
        if (side * p.X < 0f) return;
        var c = b.GetComponent<Collider>();
        float w = c != null ? c.Bounds.Size.X : 0f;
        t.Position = MathUtil.MoveTowards(p, new Vector3(side * w * 0.5f, p.Y, p.Z), Time.deltaTime * speed);
    }
}
