/*
 * Stores a pose relative to the parent and derives the world pose from the chain of parents. A
 * change to the local pose calls MarkDirty, which flags this transform and its descendants; the
 * matrix is rebuilt only when LocalToWorld is next read, after the parent's. World setters convert
 * their value into the parent's space and store it as a local one. SetParent also keeps the
 * scene's list of roots and the active state in step with the links.
 */
using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and the parent-child links.
/// Axes: x right, y up, z forward. Euler angles are degrees applied z first, then x, then y; a positive
/// turn about +y moves +z towards +x. World values are derived lazily and cached; <see cref="WorldVersion"/>
/// changes whenever the world pose of this transform may have changed (its own or an ancestor's move).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new(2);
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    private int worldVersion;
    /// <summary>
    /// Shared by all transforms, so a new version differs from those handed out before it until the
    /// int wraps; compare versions for equality, not order.
    /// </summary>
    private static int versionCounter;

    public Transform? Parent => parent;
    public Transform? parentTransform => parent;

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Changes whenever the world pose may have changed; compare with a stored value to detect moves.</summary>
    public int WorldVersion => worldVersion;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    // ---- local pose ------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised on the way in, so rounding from many small Rotate calls does not build up in
        // the stored rotation.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    // ---- world pose ------------------------------------------------------------------------------

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty) Recompute();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted anew on each read, unlike the cached forward matrix; fetch it once when
            // converting many points.
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        // The parent's scale counts too: local (1,0,0) under an unrotated parent at (5,0,0) with
        // scale 2 gives (7,0,0).
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor turns first, so the local turn comes before the
        // parent's; the setter undoes the parent's turn to get the local one.
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale ignoring shear (product of local scales).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // The previous rotation plays no part, so a roll set earlier is not kept.
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both fields are written before the single MarkDirty, so the subtree is walked once
        // rather than twice.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- conversions -----------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>
    /// Rotation only, so length is kept: with scale 2 and no turn, (0,0,1) stays (0,0,1), while
    /// TransformVector gives (0,0,2).
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    // ---- motion helpers --------------------------------------------------------------------------

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // In Self space the delta is turned but not scaled, so its length is in world units.
        if (space == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Turns by Euler angles (degrees): about the object's own axes for Self, the world axes for World.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; multiplying the world
        // rotation on the left turns about the world axes.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target closer than 1e-6 units gives no usable direction, so the rotation is left as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    // ---- hierarchy -------------------------------------------------------------------------------

    /// <summary>Changes the parent. With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at newParent itself, so parenting to oneself is refused too. It runs
        // before anything changes; a cycle would make the loops that climb to the root endless.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent!.Name}'");
        var so = SceneObject;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the links change, because these values depend on the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        var oldScene = so.scene;
        if (parent != null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(so);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (so.scene != parent.SceneObject.scene) so.SetSceneRecursive(parent.SceneObject.scene);
        }
        else
        {
            // An object that had a scene becomes a root of that same scene; one without a scene
            // stays without.
            var target = oldScene ?? (so.World.Scenes.ActiveScene);
            if (so.scene == null && oldScene == null) { /* template stays detached */ }
            else
            {
                so.SetSceneRecursive(target);
                target.AddRoot(so);
            }
        }
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            // The new local scale is world scale divided by the parent's: 2 under a parent of 4
            // becomes 0.5.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the local pose is kept, since the world pose now follows from another
        // parent.
        MarkDirty();
        so.RefreshActive();
    }

    /// <summary>
    /// A parent scale of almost zero cannot be divided out, so the world scale is used unchanged.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? parentOrNull => parent;

    /// <summary>Finds a child by name; "a/b" descends through children named a then b. Allocates nothing.</summary>
    /// <summary>Makes room for <paramref name="count"/> children, so objects parented here later (pooled copies) grow nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Transform? Find(string path) => Find(path.AsSpan());

    public Transform? Find(ReadOnlySpan<char> path)
    {
        // For "a/b" the first pass finds a and cuts the path to "b"; the second sees no slash and
        // returns b. The first child with a matching name is followed without backtracking, so a
        // second child named a is not searched.
        var t = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (part.SequenceEqual(t.children[i].SceneObject.Name)) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>Finds a descendant with the name at any depth, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // A match deep under the first child wins over a direct second child of the same name.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // Clamped after the removal: with three children, two remain, so int.MaxValue becomes 2
        // and the child goes last.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Links without the cycle check, scene change or active refresh of SetParent, and without
    /// leaving a former parent, so the caller must pass a transform that has none.
    /// </summary>
    internal void SetParentRaw(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    internal void RemoveChildRaw(Transform child)
    {
        children.Remove(child);
        child.parent = null;
    }

    /// <summary>
    /// The rotation is stored as given, so the caller must supply a unit quaternion.
    /// </summary>
    internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        localPosition = p;
        localRotation = r;
        localScale = s;
        MarkDirty();
    }

    private void MarkDirty()
    {
        worldVersion = ++versionCounter;
        worldDirty = true;
        // Descendants are visited even when already dirty, because each move must give them a new
        // WorldVersion whether or not the matrix was read in between.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Vectors multiply from the left here, so the leftmost matrix acts first: scale, rotate,
        // translate, then the parent's matrix. Another order would let scale or rotation alter the
        // offset.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = parent == null ? local : local * parent.LocalToWorld;
        worldDirty = false;
    }
}

public enum Space { World, Self }
