/*
 * Runs a game world without a window through HeadlessHost, which steps frames of 1/60 s, feeds
 * scripted touches and keys, loads scenes and sets up the world's services. The two behaviours act
 * as probes inside the world: HhTouchLog writes down what a component sees of the input in each
 * frame, and HhThrows fails on purpose. Scene objects, Log and Prefs are used without naming a
 * world, so the host has to be made before them. Tests with files on disk close the host before
 * the folder is deleted.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Hosting;

public sealed class HhTouchLog : Behaviour
{
    [NonSerializedField] public List<string> Seen = new();

    protected internal override void Update()
    {
        // Adds one entry per frame even without input, so a gap or a frame too many shows in the
        // list. A touch at (100, 200) that begins in frame 2 gives "2:Began@100"; y is left out.
        var s = $"{Time.frameCount}:";
        if (Input.touchCount > 0) s += $"{Input.GetTouch(0).phase}@{Input.GetTouch(0).position.X}";
        if (Input.GetKeyDown(Key.Space)) s += " space-down";
        if (Input.GetKey(Key.Space)) s += " space";
        Seen.Add(s);
    }
}

public sealed class HhThrows : Behaviour
{
    protected internal override void Update() => throw new InvalidOperationException("bad update");
}

public class HeadlessHostTests
{
    [Fact]
    public void Frames_run_at_the_fixed_frame_time()
    {
        using var host = new HeadlessHost();
        host.StepSeconds(1f);
        Assert.Equal(60, host.World.Time.FrameCount);
        // Compared to four places because sixty added steps gather rounding error; the frame time
        // below is a set value and must match exactly.
        Assert.Equal(1.0, host.World.Time.TimeAsDouble, 4);
        Assert.Equal(1f / 60f, host.World.Time.UnscaledDeltaTime);
        host.StepSeconds(0.5f);
        Assert.Equal(90, host.World.Time.FrameCount);
    }

    [Fact]
    public void Scripted_touches_and_keys_reach_the_input_of_the_following_frames()
    {
        using var host = new HeadlessHost();
        var log = new SceneObject("Log").AddComponent<HhTouchLog>();
        host.Step(1);
        host.Down(new Vector2(100, 200));
        host.Step(1);
        host.Step(1);
        host.Move(new Vector2(150, 200));
        host.Step(1);
        host.Up();
        host.Step(2);
        // The Step calls add up to 8 frames but 10 are logged: Tap and PressKey run two frames
        // between them. The touch therefore has a frame to begin and one to end, and the key shows
        // in frame 9 alone.
        host.Tap(new Vector2(7, 8));
        host.PressKey(Key.Space);
        host.Step(2);
        Assert.Equal(new[]
        {
            "1:", "2:Began@100", "3:Stationary@100", "4:Moved@150", "5:Ended@150", "6:",
            "7:Began@7", "8:Ended@7", "9: space-down space", "10:",
        }, log.Seen);
    }

    [Fact]
    public void A_fault_in_a_step_surfaces_in_the_test()
    {
        using var host = new HeadlessHost();
        new SceneObject("Bad").AddComponent<HhThrows>();
        // Were the world merely to log the exception, a test with a broken component would pass
        // unnoticed.
        var e = Assert.Throws<InvalidOperationException>(() => host.Step(1));
        Assert.Equal("bad update", e.Message);
    }

    [Fact]
    public void RunUntil_reports_whether_the_condition_came_true_in_time()
    {
        using var host = new HeadlessHost();
        // The limit is in game seconds. The condition ends the run at frame 30, halfway to the
        // limit; the second call uses up its 0.5 s, another 30 frames, and returns false.
        Assert.True(host.RunUntil(() => host.World.Time.FrameCount >= 30, 1f));
        Assert.Equal(30, host.World.Time.FrameCount);
        Assert.False(host.RunUntil(() => false, 0.5f));
        Assert.Equal(60, host.World.Time.FrameCount);
    }

    [Fact]
    public void The_bootstrap_wires_content_layers_seed_and_platform_services()
    {
        using var a = new HeadlessHost(new HeadlessOptions { Seed = 42 });
        var w = a.World;
        Assert.NotNull(w.GetService<ResourceLoader>());
        Assert.IsType<JsonSceneSource>(w.Scenes.Source);
        Assert.Equal(13, w.Layers.NameToLayer("ObstacleMove"));
        Assert.IsType<MemoryPreferenceStore>(w.GetService<IPreferenceStore>());
        Assert.IsType<SystemClock>(w.GetService<IClock>());
        Assert.IsType<SystemDeviceInfo>(w.GetService<IDeviceInfo>());
        Assert.IsType<SystemUrlOpener>(w.GetService<IUrlOpener>());
        // No data folder was given in the options, so the service is absent rather than pointing
        // at a default place.
        Assert.Null(w.GetService<IDataFolder>());
        Assert.Equal(42, w.Random.Seed);
        // Equal draws need the same seed and also the same count of numbers taken during start-up,
        // so a bootstrap step that draws an extra one in just one host would show here.
        var first = new[] { w.Random.NextUInt(), w.Random.NextUInt() };
        using var b = new HeadlessHost(new HeadlessOptions { Seed = 42 });
        Assert.Equal(first, new[] { b.World.Random.NextUInt(), b.World.Random.NextUInt() });
    }

    [Fact]
    public void With_a_data_folder_the_preferences_and_the_log_are_files_there()
    {
        var folder = Path.Combine(Path.GetTempPath(), "drenchfall-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block closes the host before the files are read, so that what is written
            // at the close is there too.
            using (var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, InMemoryPreferences = false, LogToFile = true }))
            {
                Assert.Equal(Path.GetFullPath(folder), host.World.GetService<IDataFolder>()!.Path);
                Prefs.SetInt("Coin", 5);
                Log.Warning("something to keep");
            }
            Assert.Contains("\"Coin\": 5", File.ReadAllText(Path.Combine(folder, "prefs.json")));
            Assert.Contains("[Warning] something to keep", File.ReadAllText(Path.Combine(folder, "drenchfall.log")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Scenes_load_by_name_from_the_content_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "drenchfall-host-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // The scene below names its layer "Player", and this table is what turns that into the 3
        // asserted later.
        File.WriteAllText(Path.Combine(root, "layers.json"), """{ "layers": { "0": "Default", "3": "Player" } }""");
        // The component is given by its bare class name, so renaming HhTouchLog breaks this text
        // without a compile error.
        File.WriteAllText(Path.Combine(root, "Scenes", "Boot.json"), """{ "objects": [ { "name": "Octopus", "layer": "Player", "components": [ { "type": "HhTouchLog" } ] } ] }""");
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = root });
            host.LoadScene("Boot");
            host.Step(2);
            var o = SceneObject.Find("Octopus")!;
            Assert.Equal(3, o.Layer);
            Assert.Equal(2, o.GetComponent<HhTouchLog>()!.Seen.Count);
            // The unknown name has to be refused before the present scene is torn down, or the
            // object would be gone.
            Assert.Throws<ArgumentException>(() => host.LoadScene("Nowhere"));
            Assert.Same(o, SceneObject.Find("Octopus")); // a failed load leaves the scene as it was
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
