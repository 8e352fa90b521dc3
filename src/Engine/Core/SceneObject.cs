namespace Drenchfall.Engine;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, a <see cref="Transform"/>, components and
/// (through the transform) children. An object created with <c>new SceneObject(name)</c> joins the
/// world's active scene as a root. Template objects (built by the resource loader) belong to no
/// scene: they get no lifecycle steps and only serve as originals for <see cref="Instantiate"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool activeNoticePending;
    private string tag = "Untagged";
    private int layer;
    internal Scene? scene;

    public Transform Transform { get; }
    public Transform transform => Transform;

    public GameWorld World { get; }

    /// <summary>Creates an active root object in the world's active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, GameWorld.Current, GameWorld.Current.Scenes.ActiveScene) { }

    internal SceneObject(string name, GameWorld world, Scene? scene)
    {
        Name = name;
        World = world;
        Transform = new Transform();
        Transform.AttachTo(this);
        components.Add(Transform);
        if (scene != null)
        {
            this.scene = scene;
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>Creates a template object: no scene, no lifecycle.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, GameWorld.Current, null);

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public string tagName { get => Tag; set => Tag = value; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0..31");
            layer = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public bool activeSelfFlag => activeSelf;

    /// <summary>True when the object belongs to a loaded scene (not a template) and is not destroyed.</summary>
    public bool IsLive => scene != null && !IsDestroyed;

    public Scene? Scene => scene;

    /// <summary>Marks this root (or, for a child, its root) to survive scene loads.</summary>
    public bool KeepAcrossSceneLoads
    {
        get => Transform.Root.SceneObject.scene?.IsPersistent == true;
        set
        {
            if (!value) return;
            var root = Transform.Root.SceneObject;
            if (root.scene == null || root.scene.IsPersistent) return;
            root.MoveToScene(World.Scenes.PersistentScene);
        }
    }

    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects move between scenes");
        scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetSceneRecursive(s);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Recomputes active-in-hierarchy from the parent. The flags of the whole subtree are set first and
    /// the components are told afterwards, top-down, so that a creation step (Awake, OnEnable) of a
    /// parent already sees its children active, and an OnDisable sees the whole subtree inactive.
    /// A callback that flips an object back before it was told cancels that object's notice.
    /// </summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool parentActive = parent == null ? scene != null : parent.SceneObject.activeInHierarchy;
        if (!SetActiveFlags(parentActive)) return;
        NotifyActiveFlips();
    }

    /// <summary>First half of activating a freshly built tree: flags only (see <see cref="Scene.AdoptAll"/>).</summary>
    internal void BeginActivation()
    {
        MarkInactiveRecursive();
        var parent = Transform.Parent;
        SetActiveFlags(parent == null ? scene != null : parent.SceneObject.activeInHierarchy);
    }

    /// <summary>Second half: the components are told, top-down.</summary>
    internal void FinishActivation() => NotifyActiveFlips();

    private bool SetActiveFlags(bool parentActive)
    {
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now == activeInHierarchy) return false;
        activeInHierarchy = now;
        activeNoticePending = !activeNoticePending;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActiveFlags(now);
        return true;
    }

    private void NotifyActiveFlips()
    {
        if (activeNoticePending)
        {
            activeNoticePending = false;
            if (scene != null)
            {
                bool state = activeInHierarchy;
                for (int i = 0; i < components.Count; i++)
                {
                    if (activeInHierarchy != state) break; // a callback flipped us again; that flip notifies by itself
                    components[i].OnHierarchyActiveChanged(state);
                }
            }
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.NotifyActiveFlips();
    }

    // ---- components -------------------------------------------------------------------------

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one Transform", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.AttachTo(this);
        components.Add(c);
        c.OnAttachedInternal();
        return c;
    }

    /// <summary>Adds a component without running its lifecycle (used while building or cloning a tree).</summary>
    internal void AddComponentDetached(Component c)
    {
        c.AttachTo(this);
        components.Add(c);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with matching components of this object and all descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && IsLive && !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages ---------------------------------------------------------------------------

    /// <summary>
    /// Calls the operation named <paramref name="message"/> (no parameter, or one parameter taking
    /// <paramref name="argument"/>) on every component of this object, then of each ancestor up to
    /// the root. Components without such an operation are skipped; no receiver at all is fine.
    /// Disabled behaviours still receive messages, as do components of inactive objects.
    /// </summary>
    public void SendMessageUpwards(string message, object? argument = null)
    {
        for (var t = Transform; t != null; t = t.Parent) t.SceneObject.SendMessage(message, argument);
    }

    /// <summary>Calls the named operation on every component of this object only.</summary>
    public void SendMessage(string message, object? argument = null)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            MessageReceivers.Find(c.GetType(), message)?.Invoke(c, argument);
        }
    }

    // ---- lookup and cloning -------------------------------------------------------------------

    /// <summary>Finds an active object by name in the loaded scenes; a name with '/' is a path from a root.</summary>
    public static SceneObject? Find(string name) => GameWorld.Current.Scenes.Find(name);

    /// <summary>All active objects with the tag, in scene order.</summary>
    public static void FindWithTag(string tag, List<SceneObject> results) => GameWorld.Current.Scenes.FindWithTag(tag, results);

    public static SceneObject? FindWithTag(string tag) => GameWorld.Current.Scenes.FindWithTag(tag);

    /// <summary>
    /// Clones <paramref name="original"/> with its subtree. Content fields are copied; references that
    /// point into the cloned subtree are redirected to the clones. The clone joins the active scene
    /// (under <paramref name="parent"/> when given, keeping its local pose unless
    /// <paramref name="worldPositionStays"/>) and then gets its lifecycle steps.
    /// </summary>
    public static new SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{original.Name}'");
        var clone = ObjectCloner.CloneTree(original);
        clone.Name = original.Name;
        clone.activeSelf = original.activeSelf;
        var world = GameWorld.Current;
        var targetScene = parent?.SceneObject.scene ?? world.Scenes.ActiveScene;
        if (parent != null)
        {
            var worldPos = original.Transform.Position;
            var worldRot = original.Transform.Rotation;
            clone.Transform.SetParentRaw(parent);
            clone.SetSceneRecursive(targetScene);
            if (worldPositionStays)
            {
                clone.Transform.Position = worldPos;
                clone.Transform.Rotation = worldRot;
            }
        }
        else
        {
            clone.SetSceneRecursive(targetScene);
            targetScene.AddRoot(clone);
        }
        clone.activeInHierarchy = false;
        clone.RefreshActiveTree();
        return clone;
    }

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var clone = ObjectCloner.CloneTree(original);
        clone.activeSelf = original.activeSelf;
        var world = GameWorld.Current;
        var targetScene = parent?.SceneObject.scene ?? world.Scenes.ActiveScene;
        if (parent != null) clone.Transform.SetParentRaw(parent);
        else targetScene.AddRoot(clone);
        clone.SetSceneRecursive(targetScene);
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        clone.activeInHierarchy = false;
        clone.RefreshActiveTree();
        return clone;
    }

    /// <summary>First activation of a freshly built tree: every object's flags are set, then lifecycle runs top-down.</summary>
    internal void RefreshActiveTree()
    {
        MarkInactiveRecursive();
        RefreshActive();
    }

    private void MarkInactiveRecursive()
    {
        activeInHierarchy = false;
        activeNoticePending = false;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MarkInactiveRecursive();
    }

    /// <summary>The component of this clone that stands where <paramref name="originalComponent"/> stands in its original.</summary>
    internal Component ComponentAtSamePlace(Component originalComponent)
    {
        var src = originalComponent.SceneObject;
        int index = src.components.IndexOf(originalComponent);
        return components[index];
    }

    internal List<Component> ComponentList => components;

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    /// <summary>Destruction step for this object's subtree: disable and destroy steps, then unlink.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first get their disable steps through deactivation, then everything is marked gone.
        if (activeInHierarchy && scene != null)
        {
            activeSelf = false;
            RefreshActive();
        }
        DestroyTreeComponents();
        var parent = Transform.Parent;
        if (parent != null) parent.RemoveChildRaw(Transform);
        else scene?.RemoveRoot(this);
    }

    private void DestroyTreeComponents()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.DestroyTreeComponents();
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b && b.awoken && scene != null) World.CallOnDestroy(b);
            c.DestroyInternal();
        }
        IsDestroyed = true;
    }
}
