namespace Drenchfall.Engine;

/// <summary>A loaded scene: a named list of root objects. The persistent scene holds objects kept across loads.</summary>
public sealed class Scene
{
    // Room for a level's top-level objects and the effects placed at the top in play.
    private readonly List<SceneObject> roots = new(256);

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public int RootCount => roots.Count;
    public SceneObject GetRoot(int index) => roots[index];

    public void GetRoots(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(roots);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>
    /// Takes a fully built detached tree (a template-style object with no scene) as a root of this
    /// scene and runs its lifecycle: creation and enable steps top-down.
    /// </summary>
    public void Adopt(SceneObject root)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' already belongs to scene '{root.Scene.Name}'");
        if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root object");
        root.SetSceneRecursive(this);
        AddRoot(root);
        root.RefreshActiveTree();
    }

    /// <summary>
    /// Takes several built trees at once: all join the scene and become active first, then their
    /// lifecycle runs tree by tree, so a creation step can find objects of the later trees.
    /// </summary>
    public void AdoptAll(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' already belongs to scene '{root.Scene.Name}'");
            if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root object");
        }
        foreach (var root in roots)
        {
            root.SetSceneRecursive(this);
            AddRoot(root);
            root.BeginActivation();
        }
        foreach (var root in roots) root.FinishActivation();
    }

    public override string ToString() => $"Scene '{Name}'";
}
