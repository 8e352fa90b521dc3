namespace Drenchfall.Engine;

/// <summary>Builds the objects of a named scene into an empty scene. The content loader provides the JSON one.</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);
    void Build(string sceneName, Scene scene);
}

/// <summary>A pending asynchronous scene load; poll <see cref="IsDone"/> once per frame.</summary>
public sealed class SceneLoadOperation
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
    internal int RequestFrame;

    internal SceneLoadOperation(string name) => SceneName = name;
}

/// <summary>
/// The loaded scenes. Loading replaces the active scene: the switch happens at the end of the frame,
/// where every object not kept across loads gets its disable and destroy steps, and then the new
/// scene's objects are built and get their creation steps, and (<see cref="GameWorld.StartsAtSceneSwitch"/>)
/// their Start steps.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld world;
    private readonly Dictionary<string, Action<Scene>> codeScenes = new(StringComparer.Ordinal);
    private string? pendingScene;
    private SceneLoadOperation? pendingOperation;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public ISceneSource? Source { get; set; }

    /// <summary>Raised after a scene switch, with the new active scene.</summary>
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(GameWorld world)
    {
        this.world = world;
        ActiveScene = new Scene("Untitled", persistent: false);
        PersistentScene = new Scene("KeptAcrossLoads", persistent: true);
    }

    /// <summary>Registers a scene built by code (tests and tools); it wins over the content source.</summary>
    public void Register(string name, Action<Scene> build) => codeScenes[name] = build;

    public bool Exists(string name) => codeScenes.ContainsKey(name) || Source?.Exists(name) == true;

    /// <summary>Loads a scene by name, replacing the active one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"No scene named '{name}'", nameof(name));
        pendingScene = name;
        pendingOperation = null;
    }

    /// <summary>Starts an asynchronous load; the switch happens at the end of the next frame and then IsDone turns true.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"No scene named '{name}'", nameof(name));
        var op = new SceneLoadOperation(name) { RequestFrame = world.Time.FrameCount };
        pendingScene = null;
        pendingOperation = op;
        return op;
    }

    /// <summary>Loads a scene immediately (used at boot, before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"No scene named '{name}'", nameof(name));
        Switch(name);
    }

    internal void ProcessPending()
    {
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            Switch(name);
            if (world.StartsAtSceneSwitch) world.StartAhead();
        }
        else if (pendingOperation != null && world.Time.FrameCount > pendingOperation.RequestFrame)
        {
            var op = pendingOperation;
            pendingOperation = null;
            Switch(op.SceneName);
            op.IsDone = true;
            if (world.StartsAtSceneSwitch) world.StartAhead();
        }
    }

    private void Switch(string name)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        var doomed = new List<SceneObject>();
        old.GetRoots(doomed);
        foreach (var o in doomed) o.DestroyNow();
        world.FlushDestroyedTimers();
        // What the old scene saved (its last steps included) is on disk before the next one starts.
        world.GetService<IPreferenceStore>()?.Flush();
        // And the log's lines with it: a level's last lines never wait behind the next level's.
        (world.LogSink as FileLogSink)?.Flush();
        var scene = new Scene(name, persistent: false);
        ActiveScene = scene;
        Log.Info($"Scene '{name}' loaded");
        if (codeScenes.TryGetValue(name, out var build)) build(scene);
        else Source!.Build(name, scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// The first active object with the name in the loaded scenes (the active one, then the kept
    /// objects), depth first; a name with '/' is a path of names from a root. Allocates nothing.
    /// </summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var path = name.AsSpan().TrimStart('/');
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
            return FindPath(ActiveScene, rootName, rest) ?? FindPath(PersistentScene, rootName, rest);
        }
        return FindIn(ActiveScene, name) ?? FindIn(PersistentScene, name);
    }

    private static SceneObject? FindPath(Scene s, ReadOnlySpan<char> rootName, ReadOnlySpan<char> rest)
    {
        for (int i = 0; i < s.RootCount; i++)
        {
            var r = s.GetRoot(i);
            if (!r.ActiveInHierarchy || !rootName.SequenceEqual(r.Name)) continue;
            if (rest.IsEmpty) return r;
            var t = r.Transform.Find(rest);
            if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    private static SceneObject? FindIn(Scene s, string name)
    {
        for (int i = 0; i < s.RootCount; i++)
        {
            var found = FindIn(s.GetRoot(i), name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindIn(t.GetChild(i).SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the active objects with the tag, in scene order.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        CollectTag(ActiveScene, tag, results);
        CollectTag(PersistentScene, tag, results);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FirstTag(ActiveScene, tag) ?? FirstTag(PersistentScene, tag);

    private static void CollectTag(Scene s, string tag, List<SceneObject> results)
    {
        for (int i = 0; i < s.RootCount; i++) CollectTag(s.GetRoot(i), tag, results);
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.CompareTag(tag)) results.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectTag(t.GetChild(i).SceneObject, tag, results);
    }

    private static SceneObject? FirstTag(Scene s, string tag)
    {
        for (int i = 0; i < s.RootCount; i++)
        {
            var f = FirstTag(s.GetRoot(i), tag);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FirstTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.CompareTag(tag)) return o;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FirstTag(t.GetChild(i).SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Destroys everything, the kept objects included (world shutdown).</summary>
    internal void UnloadAll()
    {
        var doomed = new List<SceneObject>();
        ActiveScene.GetRoots(doomed);
        foreach (var o in doomed) o.DestroyNow();
        PersistentScene.GetRoots(doomed);
        foreach (var o in doomed) o.DestroyNow();
    }
}
