/*
 * Creates a throwaway content folder on disk and a GameWorld that loads from it, together with
 * component types whose fields the loader tests fill from JSON. The folder constructor writes its
 * files before it builds the world, because the layer table is parsed back from disk. One
 * ResourceLoader is then shared as the world's service and as the source behind its scenes, so
 * templates, assets and scene files come through the same loader. Disposing ends the world first
 * and then removes the folder.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Content;

/// <summary>A temporary content folder with a world wired to load from it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public string Root { get; }
    public GameWorld World { get; }
    public ResourceLoader Loader { get; }

    public ContentFolder(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "drenchfall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Written ahead of the caller's files, so a test that passes its own layers.json replaces
        // this table. Templates that name a layer depend on it: "ObstacleMove" becomes 13 and
        // "Obstacle" becomes 8.
        Write("layers.json", """{ "layers": { "0": "Default", "8": "Obstacle", "13": "ObstacleMove" } }""");
        foreach (var (p, t) in files) Write(p, t);
        // Rethrowing lets a fault inside game code, such as an Awake, fail the test directly.
        World = new GameWorld(1) { RethrowExceptions = true, LogSink = new MemoryLogSink() };
        World.Layers = LayerTable.Parse(File.ReadAllText(Path.Combine(Root, "layers.json")), "layers.json");
        Loader = new ResourceLoader(Root);
        World.SetService(Loader);
        World.Scenes.Source = new JsonSceneSource(Loader);
    }

    public void Write(string path, string text)
    {
        // Missing subfolders are created and an existing file is overwritten, so tests can also
        // call this to change content after a load.
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        World.Dispose();
        // A file still held open must not fail a test that already passed, so an IOException
        // leaves the folder behind; other exception types still surface.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public enum DoorKind { Sliding, Swinging }

[Flags]
public enum DoorFlags { None = 0, Locked = 1, Painted = 2 }

public struct KeyFrame
{
    public float time;
    public float value;
}

public sealed class DoorCurve
{
    public List<KeyFrame> keys = new();
    public string label = "";
    public Component? owner;
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class CtDoor : Behaviour
{
    public float openTime;
    public int hits;
    public bool locked;
    public string title = "";
    public DoorKind kind;
    public DoorFlags flags;
    public Vector2 size2;
    public Vector3 offset;
    public Vector4 tint4;
    public Quaternion turn = Quaternion.Identity;
    public Color colour;
    public Color colour2;
    public float[] steps = Array.Empty<float>();
    public List<string> names = new();
    public DoorCurve curve = new();
    public KeyFrame single;
    public int? maybe;
    // Set only by the content loader (through [SerializeField]); -1 shows it was never set.
    [SerializeField] private float secret = -1f;
    public float Secret => secret;

    public SceneObject? leftDoor;
    public Transform? leftTransform;
    public CtGauge? gauge;
    public Component? anyGauge;
    public List<Transform> parts = new();
    public SceneObject? prefab;
    public CtGauge? prefabGauge;
    public TextAsset? notes;
}

public sealed class CtGauge : Behaviour
{
    public float fillAmount;
    public CtDoor? door;
    public Transform? target;
    [NonSerializedField] public bool awakeRan;
    [NonSerializedField] public SceneObject? foundInAwake;
    public string lookFor = "";

    protected internal override void Awake()
    {
        awakeRan = true;
        // The lookup runs during Awake itself, so the stored result shows which objects already
        // existed at that moment.
        if (lookFor.Length > 0) foundInAwake = SceneObject.Find(lookFor);
    }
}

public sealed class CtCollider : Component
{
    public bool enabled = true;
    public Vector3 size = Vector3.One;
}
