namespace Drenchfall.Engine;

/// <summary>
/// A piece of data or behaviour attached to exactly one <see cref="SceneObject"/>.
/// Plain components have no lifecycle; derive from <see cref="Behaviour"/> for one.
/// Public fields (and fields marked <see cref="SerializeFieldAttribute"/>) are content: templates set
/// them by name and <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/> copies them.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");


    public Transform Transform => SceneObject.Transform;
    public Transform transform => SceneObject.Transform;

    public override string Name { get => owner?.Name ?? ""; set { if (owner != null) owner.Name = value; } }

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public GameWorld World => SceneObject.World;

    internal void AttachTo(SceneObject o) => owner = o;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Sends a named message to this object and then each ancestor; see <see cref="SceneObject.SendMessageUpwards"/>.</summary>
    public void SendMessageUpwards(string message, object? argument = null) => SceneObject.SendMessageUpwards(message, argument);
    public void SendMessage(string message, object? argument = null) => SceneObject.SendMessage(message, argument);

    /// <summary>Called by the engine when the component is attached, before any lifecycle step.</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Called by the engine when the owning object's active-in-hierarchy state flips.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Called by the engine's destruction step.</summary>
    internal virtual void DestroyInternal() { IsDestroyed = true; }
}

/// <summary>Marks a non-public field as content: templates may set it and instantiation copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that templates must not set and instantiation must not copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
