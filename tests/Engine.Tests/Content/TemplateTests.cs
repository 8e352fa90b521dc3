/*
 * Checks how JSON content becomes live objects: value binding, references, nested templates with
 * overrides, caching, custom asset types, scene files and finding the content root. Most tests
 * write small files through ContentFolder, load them with its ResourceLoader and compare the
 * result by identity, since a reference to an equal object in the wrong instance would be a
 * failure. The Gauge and Door texts are shared by several tests, so a changed value or name in
 * them must be followed through the assertions.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// The root and its child carry the same component type with different fillAmount values, 1 and
    /// 0.5, so a test can tell which of the two it reached. The "Liquid" reference is written
    /// relative to this template's root.
    /// </summary>
    private const string Gauge = """
    {
      "name": "Gauge",
      "components": [ { "type": "CtGauge", "fields": { "fillAmount": 1, "target": { "ref": "Liquid" } } } ],
      "children": [
        { "name": "Liquid", "position": [0, 1, 0], "components": [ { "type": "CtGauge", "fields": { "fillAmount": 0.5 } } ] }
      ]
    }
    """;

    /// <summary>
    /// Sets the fields of CtDoor in one go and nests Gauge with a changed name, position, layer and
    /// field values. Reference paths start at the Door root, and an empty path means the root
    /// itself. The nested entry also adds a child, "Extra", that the Gauge file does not have.
    /// </summary>
    private const string Door = """
    {
      "name": "Door", "tag": "Obstacle", "layer": "ObstacleMove", "active": true,
      "position": [0, 0, 10], "rotation": [0, 90, 0], "scale": [1, 2, 1],
      "components": [
        { "type": "CtCollider", "enabled": false, "fields": { "size": [2, 3, 0.5] } },
        { "type": "CtDoor", "enabled": false, "fields": {
            "openTime": 0.5, "hits": 3, "locked": true, "title": "front",
            "kind": "Swinging", "flags": "Locked, Painted",
            "size2": [1, 2], "offset": [1, 2, 3], "tint4": [1, 2, 3, 4], "turn": [0, 90, 0],
            "colour": "FF800080", "colour2": [0, 0.5, 1],
            "steps": [1, 2.5], "names": ["a", "b"],
            "curve": { "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 2 } ], "label": "c", "owner": { "ref": "" , "component": "CtCollider" } },
            "single": { "time": 3, "value": 4 },
            "maybe": null, "secret": 7,
            "leftDoor": { "ref": "Left" },
            "leftTransform": { "ref": "Left" },
            "gauge": { "ref": "Gauge/Liquid" },
            "anyGauge": { "ref": "Gauge", "component": "CtGauge" },
            "parts": [ { "ref": "Left" }, { "ref": "" } ],
            "prefab": { "asset": "Pieces/Gauge" },
            "prefabGauge": { "asset": "Pieces/Gauge" },
            "notes": { "asset": "Text/notes" }
        } }
      ],
      "children": [
        { "name": "Left", "position": [-1, 0, 0], "active": false },
        { "template": "Pieces/Gauge", "name": "Gauge", "position": [0, 2, 0],
          "overrides": [
            { "path": "Liquid", "component": "CtGauge", "fields": { "fillAmount": 0.2, "door": { "ref": "/", "component": "CtDoor" } } },
            { "path": "", "layer": "Obstacle" }
          ],
          "children": [ { "name": "Extra", "components": [ { "type": "CtGauge", "fields": { "target": { "ref": "Liquid" } } } ] } ] }
      ]
    }
    """;

    /// <summary>
    /// Every call makes a new folder, world and loader, so a test that changes a loaded object
    /// cannot disturb another test.
    /// </summary>
    private static ContentFolder Folder() => new(("Pieces/Gauge.json", Gauge), ("Level/Door.json", Door), ("Text/notes.txt", "hello"));

    [Fact]
    public void A_template_binds_every_kind_of_value_and_its_pose()
    {
        using var c = Folder();
        var door = c.Loader.Load<SceneObject>("Level/Door")!;
        // A loaded template belongs to no scene; only its instances take part in a world's frames.
        Assert.Null(door.Scene);
        Assert.Equal("Obstacle", door.Tag);
        // The name in the file is resolved through the fixture's layers.json, where "ObstacleMove"
        // stands at 13.
        Assert.Equal(13, door.Layer);
        Assert.Equal(new Vector3(0, 0, 10), door.Transform.LocalPosition);
        // A turn of 90 degrees about Y carries +Z to +X. The sine and cosine are not exact in
        // floats, so the test allows a small distance instead of asking for equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, door.Transform.Forward) < 1e-5f);
        Assert.Equal(new Vector3(1, 2, 1), door.Transform.LocalScale);
        Assert.False(door.Transform.Find("Left")!.SceneObject.ActiveSelf);

        var col = door.GetComponent<CtCollider>()!;
        // CtCollider is a plain Component with its own enabled field, while CtDoor inherits
        // Enabled from Behaviour; the same "enabled" key in the file has to reach both.
        Assert.False(col.enabled);
        Assert.Equal(new Vector3(2, 3, 0.5f), col.size);

        var d = door.GetComponent<CtDoor>()!;
        Assert.False(d.Enabled);
        Assert.Equal(0.5f, d.openTime);
        Assert.Equal(3, d.hits);
        Assert.True(d.locked);
        Assert.Equal("front", d.title);
        Assert.Equal(DoorKind.Swinging, d.kind);
        Assert.Equal(DoorFlags.Locked | DoorFlags.Painted, d.flags);
        Assert.Equal(new Vector2(1, 2), d.size2);
        Assert.Equal(new Vector3(1, 2, 3), d.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), d.tint4);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, d.turn)) < 1e-5f);
        // The eight hex digits are read as red, green, blue, alpha: FF is 255, 80 is 128, 00 is 0
        // and the last 80 is 128.
        Assert.Equal(Color.FromBytes(255, 128, 0, 128), d.colour);
        // Only three numbers are given in the file, so alpha falls back to 1.
        Assert.Equal(new Color(0, 0.5f, 1, 1), d.colour2);
        Assert.Equal(new[] { 1f, 2.5f }, d.steps);
        Assert.Equal(new[] { "a", "b" }, d.names);
        Assert.Equal(2, d.curve.keys.Count);
        Assert.Equal(2f, d.curve.keys[1].value);
        Assert.Equal("c", d.curve.label);
        // The empty reference inside the curve names the Door root, and "component" picks its
        // collider. This shows that references are also resolved within nested plain objects, not
        // just in a component's own fields.
        Assert.Same(col, d.curve.owner);
        Assert.Equal(4f, d.single.value);
        Assert.Null(d.maybe);
        // The field starts at -1 and is private, so 7 can only have come from the loader honouring
        // [SerializeField].
        Assert.Equal(7f, d.Secret);
        Assert.Equal("hello", d.notes!.Text);
    }

    /// <summary>
    /// The strings are pasted into the JSON as they stand: 1 arrives as a number and "Sliding"
    /// keeps its quotes. For the flags, 3 is Locked (1) plus Painted (2).
    /// </summary>
    [Theory]
    [InlineData("1", "0", DoorKind.Swinging, DoorFlags.None)]
    [InlineData("\"Sliding\"", "3", DoorKind.Sliding, DoorFlags.Locked | DoorFlags.Painted)]
    public void Enum_fields_take_names_or_their_numbers_and_flag_combinations(string kind, string flags, DoorKind expectedKind, DoorFlags expectedFlags)
    {
        // With two dollar signs only doubled braces are interpolated, which leaves the single JSON
        // braces as plain text.
        using var c = new ContentFolder(("D.json", $$"""{ "name": "D", "components": [ { "type": "CtDoor", "fields": { "kind": {{kind}}, "flags": {{flags}} } } ] }"""));
        var d = c.Loader.Load<SceneObject>("D")!.GetComponent<CtDoor>()!;
        Assert.Equal(expectedKind, d.kind);
        Assert.Equal(expectedFlags, d.flags);
    }

    [Fact]
    public void References_reach_objects_transforms_components_and_into_nested_templates()
    {
        using var c = Folder();
        var door = c.Loader.Load<SceneObject>("Level/Door")!;
        var d = door.GetComponent<CtDoor>()!;
        var left = door.Transform.Find("Left")!;
        var gaugeRoot = door.Transform.Find("Gauge")!;
        var liquid = door.Transform.Find("Gauge/Liquid")!;

        Assert.Same(left.SceneObject, d.leftDoor);
        Assert.Same(left, d.leftTransform);
        // The path crosses from the Door file into the nested Gauge. No "component" is named, so
        // the field's type, CtGauge, decides what is fetched from the object.
        Assert.Same(liquid.SceneObject.GetComponent<CtGauge>(), d.gauge);
        // This field is typed as the base Component, so the file has to name CtGauge itself.
        Assert.Same(gaugeRoot.SceneObject.GetComponent<CtGauge>(), d.anyGauge);
        // List elements are resolved one by one in file order; the empty reference yields the
        // Door's own transform.
        Assert.Equal(new[] { left, door.Transform }, d.parts);

        // the nested template's own reference points at the instance's child, not the template's
        Assert.Same(liquid, gaugeRoot.SceneObject.GetComponent<CtGauge>()!.target);
        // an override's "/" reference reaches the outermost root
        var liquidGauge = liquid.SceneObject.GetComponent<CtGauge>()!;
        // The override's 0.2 replaces the 0.5 written in the Gauge file.
        Assert.Equal(0.2f, liquidGauge.fillAmount);
        Assert.Same(d, liquidGauge.door);
        // The override with an empty path applies to the nested root, and "Obstacle" is layer 8 in
        // the fixture's table.
        Assert.Equal(8, gaugeRoot.SceneObject.Layer);
        // references in an extra child resolve inside the instance
        Assert.Same(liquid, gaugeRoot.Find("Extra")!.SceneObject.GetComponent<CtGauge>()!.target);
        // The pose comes from the nesting entry in the Door file, as the Gauge file gives its root
        // none.
        Assert.Equal(new Vector3(0, 2, 0), gaugeRoot.LocalPosition);

        // asset fields hold the template and a component of its root
        var gaugeTemplate = c.Loader.Load<SceneObject>("Pieces/Gauge")!;
        // An "asset" field holds the very object the loader caches, not a copy, unlike the nested
        // Gauge, which is an instance of its own.
        Assert.Same(gaugeTemplate, d.prefab);
        Assert.Same(gaugeTemplate.GetComponent<CtGauge>(), d.prefabGauge);
    }

    [Fact]
    public void References_and_overrides_reach_through_two_levels_of_nested_templates()
    {
        // Level holds two Machines, each holding a Gauge: each file's references stay inside its own
        // instance (a "/" written in the Machine file means that Machine's root wherever it is used),
        // and the level's references and overrides reach down through both levels.
        using var c = new ContentFolder(("Pieces/Gauge.json", Gauge),
            ("Pieces/Machine.json", """
            { "name": "Machine",
              "components": [ { "type": "CtDoor", "fields": { "gauge": { "ref": "Meter/Liquid" }, "leftTransform": { "ref": "Meter" } } } ],
              "children": [ { "template": "Pieces/Gauge", "name": "Meter",
                "overrides": [ { "path": "Liquid", "component": "CtGauge", "fields": { "door": { "ref": "/", "component": "CtDoor" } } } ] } ] }
            """),
            ("Level/Level_1.json", """
            { "name": "Level_1",
              "components": [ { "type": "CtDoor", "fields": { "gauge": { "ref": "Left/Meter/Liquid" }, "parts": [ { "ref": "Right/Meter" } ] } } ],
              "children": [
                { "template": "Pieces/Machine", "name": "Left",
                  "overrides": [ { "path": "Meter/Liquid", "component": "CtGauge", "fields": { "fillAmount": 0.75, "target": { "ref": "/Right" } } } ] },
                { "template": "Pieces/Machine", "name": "Right" } ] }
            """));
        var level = c.Loader.Load<SceneObject>("Level/Level_1")!;
        var machine = c.Loader.Load<SceneObject>("Pieces/Machine")!;
        var left = level.Transform.Find("Left")!;
        var right = level.Transform.Find("Right")!;
        var leftLiquid = left.Find("Meter/Liquid")!.SceneObject.GetComponent<CtGauge>()!;
        var rightLiquid = right.Find("Meter/Liquid")!.SceneObject.GetComponent<CtGauge>()!;
        var levelDoor = level.GetComponent<CtDoor>()!;

        // The level's reference crosses two file borders, Level to Machine to Gauge, along one
        // path of object names.
        Assert.Same(leftLiquid, levelDoor.gauge);
        Assert.Equal(new[] { right.Find("Meter") }, levelDoor.parts);
        // the middle file's references point into each of its own instances
        Assert.Same(leftLiquid, left.SceneObject.GetComponent<CtDoor>()!.gauge);
        // Both machines come from one file, so a reference resolved only once for that file would
        // make this one point into the left machine or the template.
        Assert.Same(rightLiquid, right.SceneObject.GetComponent<CtDoor>()!.gauge);
        Assert.Same(right.Find("Meter"), right.SceneObject.GetComponent<CtDoor>()!.leftTransform);
        // the innermost file's own reference, and the middle file's "/", which stays its own root
        Assert.Same(left.Find("Meter/Liquid"), left.Find("Meter")!.SceneObject.GetComponent<CtGauge>()!.target);
        Assert.Same(left.SceneObject.GetComponent<CtDoor>(), leftLiquid.door);
        Assert.Same(right.SceneObject.GetComponent<CtDoor>(), rightLiquid.door);
        // The Machine template itself must stay self-contained too, although it has been nested
        // twice by now.
        Assert.Same(machine.GetComponent<CtDoor>(), machine.Transform.Find("Meter/Liquid")!.SceneObject.GetComponent<CtGauge>()!.door);
        // the outer override lands two levels down, on the left machine only
        Assert.Equal(0.75f, leftLiquid.fillAmount);
        // The leading slash makes the path start at the root of the file that wrote the override,
        // here the level, so it finds the other machine rather than something below the left one.
        Assert.Same(right, leftLiquid.target);
        // The right machine keeps the Gauge file's 0.5 and has no target, which proves the
        // override did not leak through the shared template.
        Assert.Equal(0.5f, rightLiquid.fillAmount);
        Assert.Null(rightLiquid.target);

        // a clone of the level keeps every one of these inside itself
        var clone = SceneObject.Instantiate(level);
        // Looking the gauge up by path in the clone gives the expected object independently of the
        // copied references that are compared with it.
        var cloneLeftLiquid = clone.Transform.Find("Left/Meter/Liquid")!.SceneObject.GetComponent<CtGauge>()!;
        Assert.Same(cloneLeftLiquid, clone.GetComponent<CtDoor>()!.gauge);
        Assert.Same(clone.Transform.Find("Left")!.SceneObject.GetComponent<CtDoor>(), cloneLeftLiquid.door);
        Assert.Same(clone.Transform.Find("Right"), cloneLeftLiquid.target);
    }

    [Fact]
    public void Nesting_with_overrides_and_instantiating_never_change_the_templates()
    {
        using var c = Folder();
        // Door is loaded first, so its overrides and extra child have been applied by the time the
        // Gauge template is inspected.
        var door = c.Loader.Load<SceneObject>("Level/Door")!;
        var gauge = c.Loader.Load<SceneObject>("Pieces/Gauge")!;
        Assert.Equal(0.5f, gauge.Transform.Find("Liquid")!.SceneObject.GetComponent<CtGauge>()!.fillAmount);
        Assert.Null(gauge.Transform.Find("Extra"));
        // Gauge names no layer and stays at 0, though its instance inside Door was moved to 8.
        Assert.Equal(0, gauge.Layer);

        var clone = SceneObject.Instantiate(door);
        var cd = clone.GetComponent<CtDoor>()!;
        var cloneLiquid = clone.Transform.Find("Gauge/Liquid")!;
        // References between objects inside the copied tree are redirected to the copies, in both
        // directions between the door and the nested gauge.
        Assert.Same(cloneLiquid.SceneObject.GetComponent<CtGauge>(), cd.gauge);
        Assert.Same(cd, cloneLiquid.SceneObject.GetComponent<CtGauge>()!.door);
        Assert.Same(gauge, cd.prefab); // assets stay shared
        // Changing the clone's lists in place shows whether they were copied: if clone and
        // template shared a list, the counts checked next would be 0 and 3 instead of 2.
        cd.curve.keys.Clear();
        cd.names.Add("x");
        Assert.Equal(2, door.GetComponent<CtDoor>()!.curve.keys.Count);
        Assert.Equal(2, door.GetComponent<CtDoor>()!.names.Count);
        Assert.Same(door, c.Loader.Load<SceneObject>("Level/Door"));
        // Awake runs on the instance but not on the template it came from, so loading a template
        // has no such side effects.
        Assert.True(clone.Transform.Find("Gauge")!.SceneObject.GetComponent<CtGauge>()!.awakeRan);
        Assert.False(door.Transform.Find("Gauge")!.SceneObject.GetComponent<CtGauge>()!.awakeRan);
    }

    [Fact]
    public void Loading_by_path_is_cached_with_or_without_extension_and_absent_paths_give_null()
    {
        using var c = new ContentFolder(("level_data_json_0.json", """{"levels": [1, 2]}"""), ("Localization/English.json", """{"k": "v"}"""),
            ("View/HomeView.json", """{ "name": "HomeView", "components": [ { "type": "CtGauge" } ] }"""));
        var a = c.Loader.Load<TextAsset>("level_data_json_0")!;
        Assert.Contains("levels", a.Text);
        Assert.Same(a, c.Loader.Load<TextAsset>("level_data_json_0"));
        // The name with its extension leads to the same cached object as the name without it, so
        // callers may mix the two forms without getting duplicates.
        Assert.Same(a, c.Loader.Load<TextAsset>("level_data_json_0.json"));
        Assert.Same(c.Loader.Load<TextAsset>("Localization/English.json"), c.Loader.Load<TextAsset>("Localization/English"));
        var home = c.Loader.Load<SceneObject>("View/HomeView");
        Assert.NotNull(home);
        Assert.Same(home, c.Loader.Load<SceneObject>("View/HomeView.json"));
        // Asking for a component type returns that component from the root of the cached template,
        // not from a second build.
        Assert.Same(home!.GetComponent<CtGauge>(), c.Loader.Load<CtGauge>("View/HomeView"));
        // A path with nothing to load gives null instead of an exception, so callers must check
        // the result. The last of these paths points above the content root.
        Assert.Null(c.Loader.Load<SceneObject>("View/Missing"));
        Assert.Null(c.Loader.Load<TextAsset>("nothing_here"));
        Assert.Null(c.Loader.Load<TextAsset>("../outside"));
        // and through the static door of the current world
        Assert.Same(home, Resources.Load<SceneObject>("View/HomeView"));
    }

    [Fact]
    public void Each_world_builds_its_own_templates_from_the_files_as_they_are_now()
    {
        using var c = new ContentFolder(("View/HomeView.json", """{ "name": "HomeView", "components": [ { "type": "CtGauge", "fields": { "fillAmount": 0.25 } } ] }"""));
        var first = c.Loader.Load<CtGauge>("View/HomeView")!;
        // Changes the cached template in place, which would show up in the second loader if the
        // two shared any built objects.
        first.fillAmount = 0.9f;
        // A second loader (another world's) builds its own template from the same file, untouched by the first's.
        var again = new ResourceLoader(c.Root).Load<CtGauge>("View/HomeView")!;
        Assert.NotSame(first, again);
        Assert.Equal(0.25f, again.fillAmount);
        // The file rewritten (the same length: only the text tells), a new loader reads the new text.
        c.Write("View/HomeView.json", """{ "name": "HomeView", "components": [ { "type": "CtGauge", "fields": { "fillAmount": 0.75 } } ] }""");
        Assert.Equal(0.75f, new ResourceLoader(c.Root).Load<CtGauge>("View/HomeView")!.fillAmount);
        // And broken, it is reported with its file and line, however often it was read before.
        c.Write("View/HomeView.json", "{ \"name\": \"HomeView\",\n  \"components\": [ }");
        var e = Assert.Throws<ContentException>(() => new ResourceLoader(c.Root).Load<CtGauge>("View/HomeView"));
        Assert.Contains("View/HomeView.json", e.Message);
        Assert.Contains("line 2", e.Message);
    }

    /// <summary>
    /// A plain class with no engine base type; the loader can produce it only because a reader is
    /// registered for its extension.
    /// </summary>
    public sealed class CtSound
    {
        public string Data = "";
    }

    public sealed class CtSoundUser : Component
    {
        public CtSound? clip;
    }

    [Fact]
    public void Registered_asset_types_load_by_extension_and_are_shared_by_clones()
    {
        // Registration goes through a static method and must come before the load. The reader adds
        // the resource path to its text, so the test can check that the path arrives without the
        // extension.
        Resources.RegisterAssetType(".ctsound", f => new CtSound { Data = f.ReadText() + "@" + f.ResourcePath });
        using var c = new ContentFolder(("Sounds/pop.ctsound", "PCM"),
            ("Thing.json", """{ "name": "Thing", "components": [ { "type": "CtSoundUser", "fields": { "clip": { "asset": "Sounds/pop" } } } ] }"""));
        var clip = c.Loader.Load<CtSound>("Sounds/pop")!;
        Assert.Equal("PCM@Sounds/pop", clip.Data);
        Assert.Same(clip, c.Loader.Load<CtSound>("Sounds/pop.ctsound"));
        // Even when asked only for object, the loader finds the file by its registered extension
        // and returns the cached instance.
        Assert.Same(clip, c.Loader.Load(typeof(object), "Sounds/pop"));
        var thing = c.Loader.Load<SceneObject>("Thing")!;
        Assert.Same(clip, thing.GetComponent<CtSoundUser>()!.clip);
        // Instantiating copies the component but keeps the reference to the asset, so clones do
        // not multiply loaded data.
        Assert.Same(clip, SceneObject.Instantiate(thing).GetComponent<CtSoundUser>()!.clip);
        Assert.Null(c.Loader.Load<CtSound>("Sounds/none"));
    }

    public sealed class CtMesh
    {
        public string Text = "";

        /// <summary>
        /// The attribute ties the extension to this method, which takes the place of a
        /// RegisterAssetType call; the test below makes none.
        /// </summary>
        [AssetLoader(".ctmesh")]
        public static CtMesh Load(AssetFile file) => new() { Text = file.ReadText() };
    }

    [Fact]
    public void An_asset_loader_method_marked_with_the_attribute_registers_itself()
    {
        using var c = new ContentFolder(("Meshes/rock.ctmesh", "v 1 2 3"));
        Assert.Equal("v 1 2 3", c.Loader.Load<CtMesh>("Meshes/rock")!.Text);
    }

    [Fact]
    public void A_scene_file_builds_all_objects_before_their_creation_steps()
    {
        using var c = new ContentFolder(
            ("Pieces/Gauge.json", Gauge),
            ("Scenes/Main.json", """
            { "objects": [
                { "name": "First", "components": [ { "type": "CtGauge", "fields": { "lookFor": "Second", "door": { "ref": "Second/Inner", "component": "CtDoor" } } } ] },
                { "name": "Second", "children": [ { "name": "Inner", "components": [ { "type": "CtDoor" } ] } ] },
                { "template": "Pieces/Gauge", "name": "G" }
            ] }
            """));
        // The scene is asked for by its bare name and found as Scenes/Main.json in the content
        // folder.
        c.World.Scenes.LoadSceneNow("Main");
        var first = SceneObject.Find("First")!.GetComponent<CtGauge>()!;
        Assert.True(first.awakeRan);
        // First stands before Second in the file, yet its Awake finds Second. That works only if
        // the whole scene is built before any Awake runs.
        Assert.Same(SceneObject.Find("Second"), first.foundInAwake);
        Assert.Same(SceneObject.Find("Inner")!.GetComponent<CtDoor>(), first.door);
        Assert.Same(SceneObject.Find("G")!.Transform.Find("Liquid"), SceneObject.Find("G")!.GetComponent<CtGauge>()!.target);
        // First, Second and G are the roots; Inner and Liquid are children and do not count.
        Assert.Equal(3, c.World.Scenes.ActiveScene.RootCount);
        Assert.True(c.World.Scenes.Exists("Main"));
        Assert.False(c.World.Scenes.Exists("Nope"));
    }

    [Fact]
    public void The_content_root_is_found_walking_up_to_a_folder_with_content_layers_json()
    {
        var top = Path.Combine(Path.GetTempPath(), "drenchfall-root-" + Guid.NewGuid().ToString("N"));
        var deep = Path.Combine(top, "bin", "Release", "net10.0");
        Directory.CreateDirectory(deep);
        Directory.CreateDirectory(Path.Combine(top, "content"));
        try
        {
            // A folder called content is not enough: without layers.json inside it the search goes
            // on upwards and ends with null. This relies on no folder above the temp path holding
            // such content.
            Assert.Null(ContentRoot.FindUpwards(deep));
            File.WriteAllText(Path.Combine(top, "content", "layers.json"), "{}");
            Assert.Equal(Path.Combine(top, "content"), ContentRoot.FindUpwards(deep));
            Assert.Equal(Path.Combine(top, "content"), ContentRoot.Find(Path.Combine(top, "content")));
            // Find takes the folder it is given and does not walk up, so it throws for the same
            // start folder where FindUpwards succeeds.
            var e = Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Find(deep));
            Assert.Contains("layers.json", e.Message);
        }
        finally
        {
            Directory.Delete(top, true);
        }
    }

    [Fact]
    public void The_repository_content_folder_is_found_from_the_test_binaries()
    {
        // Starts from the test's output folder, so it passes only while the binaries are built
        // somewhere below the folder that holds content.
        var root = ContentRoot.FindUpwards(AppContext.BaseDirectory);
        Assert.NotNull(root);
        Assert.True(File.Exists(Path.Combine(root!, "layers.json")));
    }
}
