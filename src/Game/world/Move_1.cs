using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Runs around a rectangle while the watched object approaches: the piece itself is the first corner
/// and its children 1 to 3 mark the other three (an unrotated piece goes left, back, right and forward
/// again). The corners are held in the frame of the piece's parent, so the path rides with a
/// scrolling level. More than four children is a content error: the path has four corners.
/// </summary>
public sealed class Move_1 : Behaviour, IContentCheck
{
    public const int Corners = 4;

    public float speed = 2f;
    public SceneObject? Sphere;
    [NonSerializedField] public Vector3[] point = new Vector3[Corners];
    public bool b;

    private Transform? watched;

    public string? ContentProblem() => Transform.ChildCount > Corners
        ? $"Move_1 on '{SceneObject.Name}' has {Transform.ChildCount} children; its path takes at most {Corners} corners"
        : null;

    protected override void Start()
    {
        if (ContentProblem() is { } problem) throw new InvalidOperationException(problem);
        b = true;
        var t = Transform;
        for (int k = 0; k < t.ChildCount; k++) point[k] = MotionWatch.ToParent(t, t.GetChild(k).Position);
        point[0] = MotionWatch.ToParent(t, t.Position);
        watched = MotionWatch.Resolve(Sphere?.Transform);
    }

    protected override void Update()
    {
        if (watched == null || !MotionWatch.InRange(watched, Transform)) return;
        var t = Transform;
        float step = Time.deltaTime * speed;
        if (b) t.Translate(new Vector3(-step, 0f, 0f));
        var at = MotionWatch.ToParent(t, t.Position);
        if (at.X < point[1].X) { b = false; t.Translate(new Vector3(0f, 0f, -step)); }
        at = MotionWatch.ToParent(t, t.Position);
        if (at.Z < point[2].Z) t.Translate(new Vector3(step, 0f, 0f));
        at = MotionWatch.ToParent(t, t.Position);
        if (at.X > point[3].X) t.Translate(new Vector3(0f, 0f, step));
        at = MotionWatch.ToParent(t, t.Position);
        if (at.Z > point[0].Z) b = true;
        if (MotionWatch.Passed(watched, t)) speed = 0f;
    }
}
