/*
 * Feeds broken JSON to the content loader, the scene loader and the layer table, and checks that
 * the error leads an author to the fault. Each test writes its files into a temporary
 * ContentFolder, or passes the text straight to LayerTable.Parse, and catches the
 * ContentException. That exception carries the file, relative to the content folder, a JSON path
 * inside it, and a message made up of file, path and problem. The wording is part of what is
 * tested, so changing a message in the engine means changing the rows here.
 */
namespace Drenchfall.Engine.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// A sound template with a root and one child, Inner, that has only a CtGauge. The override
    /// rows rely on exactly that: Outer is not found, Inner has no CtDoor, and the gauge has no
    /// field called fill.
    /// </summary>
    private const string Piece = """{ "name": "Piece", "children": [ { "name": "Inner", "components": [ { "type": "CtGauge" } ] } ] }""";

    private static string Obj(string components, string children = "[]")
        => $$"""{ "name": "Root", "components": {{components}}, "children": {{children}} }""";

    private static string Door(string fields) => Obj($$"""[ { "type": "CtDoor", "fields": { {{fields}} } } ]""");

    /// <summary>
    /// Each row gives the JSON, the expected path and a piece of the expected message. Misspelt
    /// keys such as postion, vaule and enabledd are deliberate: they show that an unknown key is
    /// refused rather than ignored, so do not correct them. Array positions count from 0. In the
    /// row with two faulty children, the nameless first child is reported and not the bad openTime
    /// in the second. The values 1e40 and -1e39 are valid JSON numbers but exceed the range of a
    /// float, which ends near 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Root", "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtTwin" } ] }""", "$.components[0].type", "Drenchfall.Engine.Tests.Content.First.CtTwin and Drenchfall.Engine.Tests.Content.Second.CtTwin")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "speed": 1 } } ] }""", "$.components[0].fields.speed", "CtDoor has no field 'speed'")]
    [InlineData("""{ "name": "Root", "children": [ {}, { "name": "B", "components": [ { "type": "CtDoor", "fields": { "openTime": "fast" } } ] } ] }""", "$.children[0]", "needs a \"name\"")]
    [InlineData("""{ "name": "Root", "children": [ { "name": "A" }, { "name": "B", "components": [ { "type": "CtDoor", "fields": { "openTime": "fast" } } ] } ] }""", "$.children[1].components[0].fields.openTime", "expected a number")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "hits": 1.5 } } ] }""", "$.components[0].fields.hits", "expected an integer")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "locked": 1 } } ] }""", "$.components[0].fields.locked", "expected true or false")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "kind": "Rolling" } } ] }""", "$.components[0].fields.kind", "expected one of Sliding, Swinging")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "offset": [1, 2] } } ] }""", "$.components[0].fields.offset", "expected [x, y, z]")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "steps": [1, "x"] } } ] }""", "$.components[0].fields.steps[1]", "expected a number")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "colour": "red" } } ] }""", "$.components[0].fields.colour", "expected a colour")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "curve": { "keys": [ { "time": 0, "vaule": 1 } ] } } } ] }""", "$.components[0].fields.curve.keys[0].vaule", "KeyFrame has no field 'vaule'")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "leftDoor": { "ref": "Nope" } } } ] }""", "$.components[0].fields.leftDoor.ref", "no object at 'Nope'")]
    [InlineData("""{ "name": "Root", "children": [ { "name": "L" } ], "components": [ { "type": "CtDoor", "fields": { "gauge": { "ref": "L" } } } ] }""", "$.components[0].fields.gauge.ref", "'L' has no CtGauge")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "gauge": { "ref": "", "component": "CtCollider" } } } ] }""", "$.components[0].fields.gauge.component", "'' has no CtCollider")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "title": { "ref": "" } } } ] }""", "$.components[0].fields.title", "a reference cannot fill a field of type String")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "prefab": { "asset": "Missing/Thing" } } } ] }""", "$.components[0].fields.prefab.asset", "no template 'Missing/Thing'")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "notes": { "asset": "Missing/notes" } } } ] }""", "$.components[0].fields.notes.asset", "no TextAsset 'Missing/notes'")]
    [InlineData("""{ "name": "Root", "layer": "Lava" }""", "$.layer", "unknown layer 'Lava'")]
    [InlineData("""{ "name": "Root", "postion": [0, 0, 0] }""", "$.postion", "unknown key 'postion'")]
    [InlineData("""{ "name": "Root", "children": [ { "template": "Pieces/Nope", "name": "X" } ] }""", "$.children[0].template", "no template 'Pieces/Nope'")]
    [InlineData("""{ "name": "Root", "children": [ { "template": "Pieces/Piece", "overrides": [ { "path": "Outer", "component": "CtGauge", "fields": {} } ] } ] }""", "$.children[0].overrides[0].path", "has no object 'Outer'")]
    [InlineData("""{ "name": "Root", "children": [ { "template": "Pieces/Piece", "overrides": [ { "path": "Inner", "component": "CtDoor", "fields": {} } ] } ] }""", "$.children[0].overrides[0].component", "'Inner' has no CtDoor")]
    [InlineData("""{ "name": "Root", "children": [ { "template": "Pieces/Piece", "overrides": [ { "path": "Inner", "component": "CtGauge", "fields": { "fill": 1 } } ] } ] }""", "$.children[0].overrides[0].fields.fill", "CtGauge has no field 'fill'")]
    [InlineData("""{ "name": "Root", "children": [ { "template": "Broken" } ] }""", "$.children[0].template", "the template contains itself")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "Transform" } ] }""", "$.components[0].type", "every object has its Transform")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtCollider", "fields": { "size": [1, 1, 1] }, "enabledd": true } ] }""", "$.components[0].enabledd", "unknown key")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "kind": 5 } } ] }""", "$.components[0].fields.kind", "expected one of Sliding, Swinging")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "flags": 4 } } ] }""", "$.components[0].fields.flags", "expected one of None, Locked, Painted")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "openTime": 1e40 } } ] }""", "$.components[0].fields.openTime", "1e40 is out of range")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "offset": [0, -1e39, 0] } } ] }""", "$.components[0].fields.offset[1]", "out of range")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "steps": null } } ] }""", "$.components[0].fields.steps", "expected an array, not null")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "title": null } } ] }""", "$.components[0].fields.title", "expected a string, not null")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "curve": null } } ] }""", "$.components[0].fields.curve", "expected a DoorCurve, not null")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "openTime": 1, "hits": 2, "openTime": 3 } } ] }""", "$.components[0].fields.openTime", "the key 'openTime' is given twice")]
    [InlineData("""{ "name": "Root", "children": [ { "name": "A", "position": [0, 0, 0], "name": "B" } ] }""", "$.children[0].name", "the key 'name' is given twice")]
    public void A_broken_template_names_the_file_and_the_json_path_of_the_fault(string json, string jsonPath, string problem)
    {
        // Two files are called Broken.json. The row's JSON goes into Level, while the one at the
        // top level names itself as its child. Template paths start at the content folder, not at
        // the asking file's folder, so the row that asks for "Broken" gets the top-level one and
        // runs into the loop.
        using var c = new ContentFolder(("Level/Broken.json", json), ("Pieces/Piece.json", Piece), ("Broken.json", """{ "name": "Loop", "children": [ { "template": "Broken" } ] }"""));
        var e = Assert.Throws<ContentException>(() => c.Loader.Load<SceneObject>("Level/Broken"));
        // The problem text also selects the branch, so this string must stay equal to the one in
        // the row. The loop is found while the top-level Broken.json is being read, so that file
        // is named instead of the one loaded, and the row's JSON path is not compared.
        if (problem == "the template contains itself")
        {
            Assert.Equal("Broken.json", e.File);
        }
        else
        {
            Assert.Equal("Level/Broken.json", e.File);
            Assert.Equal(jsonPath, e.JsonPath);
            // File and path are checked once more in the message, since that is the text an author
            // gets to read.
            Assert.StartsWith($"Level/Broken.json: {jsonPath}: ", e.Message);
        }
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// NAME stands for the temporary folder's name, which is not known until the test runs and so
    /// cannot be written in an attribute. The rows cover the three ways a file refers to another: a
    /// child template, a prefab field and a text asset field. The last path first enters Level and
    /// then climbs two steps, so its ".." parts are not at the start.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Root", "children": [ { "template": "../NAME_evil/Evil" } ] }""", "$.children[0].template")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "prefab": { "asset": "../NAME_evil/Evil" } } } ] }""", "$.components[0].fields.prefab.asset")]
    [InlineData("""{ "name": "Root", "components": [ { "type": "CtDoor", "fields": { "notes": { "asset": "Level/../../NAME_evil/Evil" } } } ] }""", "$.components[0].fields.notes.asset")]
    public void A_resource_path_that_leads_outside_the_content_folder_is_refused_naming_the_file_and_field(string json, string jsonPath)
    {
        // Starts out empty, because the asking file can be written only once the folder's name is
        // known.
        using var c = new ContentFolder();
        // a sibling folder whose name begins with the content folder's own
        var evil = c.Root + "_evil";
        // With a root called abc this is abc_evil, so a plain comparison of the beginnings of the
        // two paths would take it for a place inside the content folder.
        Directory.CreateDirectory(evil);
        try
        {
            // The template outside is well formed, so a refusal can come only from where it lies
            // and not from its content.
            File.WriteAllText(Path.Combine(evil, "Evil.json"), """{ "name": "Evil", "components": [] }""");
            // The ordinal comparison respects case, so the lower-case "name" keys in the JSON are
            // left as they are.
            c.Write("Level/Asking.json", json.Replace("NAME", Path.GetFileName(c.Root), StringComparison.Ordinal));
            var e = Assert.Throws<ContentException>(() => c.Loader.Load<SceneObject>("Level/Asking"));
            Assert.StartsWith($"Level/Asking.json: {jsonPath}: ", e.Message);
            Assert.Contains("leads outside the content folder", e.Message);
            // A path passed in by code gives null instead of an exception, as there is no asking
            // file or field to name.
            Assert.Null(c.Loader.Load<SceneObject>("../" + Path.GetFileName(evil) + "/Evil"));
        }
        finally
        {
            // The folder lies beside the content folder and not in it, so the test has to delete
            // it itself.
            Directory.Delete(evil, true);
        }
    }

    [Fact]
    public void A_fault_inside_a_nested_template_names_that_file()
    {
        // Only the inner file is at fault, with true where fillAmount needs a number. Outer.json
        // is correct.
        using var c = new ContentFolder(("Outer.json", """{ "name": "Outer", "children": [ { "template": "Pieces/Bad" } ] }"""),
            ("Pieces/Bad.json", """{ "name": "Bad", "components": [ { "type": "CtGauge", "fields": { "fillAmount": true } } ] }"""));
        var e = Assert.Throws<ContentException>(() => c.Loader.Load<SceneObject>("Outer"));
        // The path starts again at the root of the inner file; the way there through $.children[0]
        // of Outer.json is not part of it.
        Assert.Equal("Pieces/Bad.json: $.components[0].fields.fillAmount: expected a number", e.Message);
    }

    [Fact]
    public void Invalid_json_names_the_file_and_the_line()
    {
        // The array opened on the third line is closed by a brace, so parsing fails there.
        using var c = new ContentFolder(("Bad.json", "{\n  \"name\": \"X\",\n  \"components\": [ }\n}"));
        var e = Assert.Throws<ContentException>(() => c.Loader.Load<SceneObject>("Bad"));
        Assert.Equal("Bad.json", e.File);
        // Text that cannot be parsed has no usable JSON path, so the root and a line number,
        // counted from 1, take its place.
        Assert.Equal("$ (line 3)", e.JsonPath);
    }

    [Fact]
    public void A_broken_scene_names_its_file()
    {
        // The scene has no object B. The reference also asks for a CtDoor, but the object is
        // looked up first, so the path ends in ref and not in component.
        using var c = new ContentFolder(("Scenes/Main.json", """{ "objects": [ { "name": "A", "components": [ { "type": "CtGauge", "fields": { "door": { "ref": "B", "component": "CtDoor" } } } ] } ] }"""));
        var e = Assert.Throws<ContentException>(() => c.World.Scenes.LoadSceneNow("Main"));
        // A scene file holds a list of objects, so its paths begin with $.objects[0], where a
        // template's begin at its single root object.
        Assert.Equal("Scenes/Main.json: $.objects[0].components[0].fields.door.ref: no object at 'B'", e.Message);
    }

    /// <summary>
    /// The rows go from a layer number outside 0..31, through text that is not JSON and a root of
    /// the wrong kind, to faulty ignoreCollisions entries. The last row has a pair of the right
    /// length, but it holds numbers where layer names are needed.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "40": "Deep" } }""", "layers.json: $.layers.40: layer numbers must be 0..31")]
    [InlineData("this is not json", "layers.json: $ (line 1): not valid JSON")]
    [InlineData("[1, 2]", "layers.json: $: expected an object")]
    [InlineData("""{ "layers": { "0": "Default" }, "ignoreCollisions": 5 }""", "layers.json: $.ignoreCollisions: expected an array")]
    [InlineData("""{ "layers": { "0": "Default" }, "ignoreCollisions": [ [ 0, 1 ] ] }""", "layers.json: $.ignoreCollisions[0]: each entry is a pair of layer names")]
    public void A_broken_layer_table_names_the_file_and_the_entry(string json, string message)
    {
        // Parse works on the text alone. The second argument is the name that appears at the front
        // of the messages, so no file has to exist.
        var e = Assert.Throws<ContentException>(() => LayerTable.Parse(json, "layers.json"));
        // Only the beginning is compared, which leaves room for further detail after it, such as
        // the JSON reader's own explanation.
        Assert.StartsWith(message, e.Message);
    }
}
