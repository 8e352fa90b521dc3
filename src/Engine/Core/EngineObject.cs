namespace Drenchfall.Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed: scene objects and components.
/// A destroyed object compares equal to null, so game code can test references with == null and
/// get "gone" for objects destroyed at the end of an earlier frame.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    /// <summary>True once the end-of-frame destruction step has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by Destroy until the deferred destruction step runs.</summary>
    public bool IsDestroyPending { get; internal set; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        GameWorld.Current.ScheduleDestroy(target, delay);
    }

    /// <summary>Clones a scene object and its subtree; see <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => SceneObject.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = SceneObject.Instantiate(original.SceneObject, parent, false);
        return (T)clone.ComponentAtSamePlace(original);
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
