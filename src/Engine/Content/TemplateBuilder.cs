/*
 * Turns the parsed JSON of a template or scene into detached object trees. BuildTemplate and
 * BuildScene are the two ways in, and both go through BuildObject, which recurses into children
 * and hands an object with a "template" key to BuildInstance. Field values pass through Convert; a
 * {"ref": ...} comes back as a RefRequest and waits in the pending list with a setter. When the
 * tree is complete, ResolveReferences runs those setters, and CheckContent then asks the finished
 * components for problems. The pending list, the object paths and the file name are shared by all
 * steps of one build, so a builder belongs to a single file.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// Builds the object trees of one content file (a template or a scene) outside any scene.
/// Objects and components are made first; references ({"ref": "A/B"}) are resolved after the whole
/// tree exists, so they may point anywhere in it. Every fault names the file and the JSON path.
/// </summary>
internal sealed class TemplateBuilder
{
    /// <summary>
    /// "overrides" passes this key check for every object, but BuildObject then refuses it on one
    /// without "template".
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides" };
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields" };
    /// <summary>
    /// There is no "components" or "children" here: an override changes what the template brought
    /// and cannot add to it. Additions go on the nesting object itself.
    /// </summary>
    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal)
        { "path", "component", "index", "fields", "enabled", "name", "tag", "layer", "active", "position", "rotation", "scale" };
    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "objects" };
    /// <summary>
    /// Shared by all builders of the process, hence concurrent. The flag is part of the key because
    /// one type can be read as a component or as a record, and the two give different field sets.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, bool), Dictionary<string, FieldInfo>> FieldMaps = new();

    private readonly ResourceLoader loader;
    /// <summary>
    /// The display path put into errors, not a path to open; the JSON arrives already parsed.
    /// </summary>
    private readonly string file;
    /// <summary>
    /// References met so far, each with the action that stores the resolved object in its field,
    /// array slot or list slot. BindFields, ReadArray and ReadList add to it; ResolveReferences
    /// empties it.
    /// </summary>
    private readonly List<(RefRequest Ref, Action<object?> Set)> pending = new();

    /// <summary>What reference paths are relative to: a file's or a nested instance's root, or a scene's roots.</summary>
    private sealed class Scope
    {
        /// <summary>
        /// Null in a scene's scope, where Roots is set instead. Resolve tells the two kinds of
        /// scope apart by this field.
        /// </summary>
        public SceneObject? Root;
        public List<SceneObject>? Roots;
        public Scope? Outer;
        /// <summary>
        /// Climbs from a nested instance to the scope of the file being built; a reference starting
        /// with "/" is looked up from there.
        /// </summary>
        public Scope Outermost => Outer == null ? this : Outer.Outermost;
    }

    /// <summary>
    /// Also serves as a marker: Convert returns one in place of a value, so every caller of Convert
    /// must test for it before storing the result.
    /// </summary>
    private sealed class RefRequest
    {
        public string Path = "";
        public string? Component;
        public Type FieldType = typeof(object);
        public string JsonPath = "";
        public Scope Scope = null!;
    }

    public TemplateBuilder(ResourceLoader loader, string file)
    {
        this.loader = loader;
        this.file = file;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "throw" inside
    /// expressions such as "x ?? throw Error(...)".
    /// </summary>
    private ContentException Error(string path, string problem, Exception? inner = null) => new(file, path, problem, inner);

    // ---- files ----------------------------------------------------------------------------------

    public SceneObject BuildTemplate(JsonElement root, string defaultName)
    {
        // The scope is handed out while its Root is still empty. That works because scopes are
        // read only in ResolveReferences, which runs after Root is set. The content checks come
        // last so that components see their references filled in.
        var scope = new Scope();
        var o = BuildObject(root, "$", null, scope, defaultName);
        scope.Root = o;
        ResolveReferences();
        CheckContent(o);
        return o;
    }

    /// <summary>
    /// A scene without "objects" gives an empty list. Each root must carry its own name or nest a
    /// template, since no default name is passed.
    /// </summary>
    public List<SceneObject> BuildScene(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("$", "a scene file is an object { \"objects\": [ ... ] }");
        CheckKeys(root, SceneKeys, "$");
        var scope = new Scope { Roots = new List<SceneObject>() };
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) throw Error("$.objects", "expected an array of objects");
            int i = 0;
            foreach (var e in objects.EnumerateArray())
            {
                scope.Roots.Add(BuildObject(e, $"$.objects[{i}]", null, scope, null));
                i++;
            }
        }
        // Runs once after the last root is built, so an object in the first root may refer to one
        // in the last.
        ResolveReferences();
        foreach (var r in scope.Roots) CheckContent(r);
        return scope.Roots;
    }

    // ---- checks after the build ----------------------------------------------------------------

    private readonly Dictionary<SceneObject, string> objectPaths = new();
    /// <summary>
    /// One list reused for each object of the walk. CheckContent must finish looping over it before
    /// it descends, because the call for a child clears it.
    /// </summary>
    private readonly List<IContentCheck> checkScratch = new();

    /// <summary>Asks every <see cref="IContentCheck"/> component of the built tree whether it can run.</summary>
    private void CheckContent(SceneObject o)
    {
        // Covers objects cloned from nested templates too. Their own build has checked them
        // already, but overrides or added children in this file may have changed what they can do.
        checkScratch.Clear();
        o.GetComponents(checkScratch);
        foreach (var c in checkScratch)
            if (c.ContentProblem() is { } problem) throw Error(PathOf(o), problem);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CheckContent(t.GetChild(i).SceneObject);
    }

    /// <summary>The JSON path of an object of this file, or of its nearest ancestor written here (objects copied from a nested template are named below it).</summary>
    private string PathOf(SceneObject o)
    {
        // Walks up until it meets an object with a recorded path, gathering names on the way. For
        // Handle under Door in an instance written at $.children[0], below grows from "Handle" to
        // "Door/Handle" and the result is "$.children[0] (object Door/Handle)".
        string below = "";
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (objectPaths.TryGetValue(t.SceneObject, out var path)) return below.Length == 0 ? path : $"{path} (object {below})";
            below = below.Length == 0 ? t.SceneObject.Name : t.SceneObject.Name + "/" + below;
        }
        return "$";
    }

    // ---- objects --------------------------------------------------------------------------------

    private SceneObject BuildObject(JsonElement e, string path, Transform? parent, Scope scope, string? defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object");
        CheckKeys(e, ObjectKeys, path);
        // A nested template takes its own route before any name is demanded, since the clone
        // already has the template's name.
        if (e.TryGetProperty("template", out var templatePath)) return BuildInstance(e, templatePath, path, parent, scope);
        if (e.TryGetProperty("overrides", out _)) throw Error(path + ".overrides", "overrides belong to a nested template (\"template\": ...)");
        // Only the root of a template gets a default name, taken from its file name; other objects
        // without a "name" are an error.
        string name;
        if (e.TryGetProperty("name", out var n)) name = ReadName(n, path + ".name");
        else name = defaultName ?? throw Error(path, "an object needs a \"name\"");
        var o = SceneObject.CreateTemplate(name);
        objectPaths[o] = path;
        if (parent != null) o.Transform.SetParentRaw(parent);
        ApplyObjectKeys(o, e, path);
        if (e.TryGetProperty("components", out var comps)) AddComponents(o, comps, path + ".components", scope);
        if (e.TryGetProperty("children", out var children)) AddChildren(o, children, path + ".children", scope);
        return o;
    }

    /// <summary>
    /// The order matters: clone, then name and object keys, then overrides, then added components
    /// and children. Keys that are left out keep the template's values.
    /// </summary>
    private SceneObject BuildInstance(JsonElement e, JsonElement templatePath, string path, Transform? parent, Scope scope)
    {
        if (templatePath.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(templatePath.GetString()))
            throw Error(path + ".template", "expected the resource path of a template");
        var p = templatePath.GetString()!;
        if (!loader.IsInside(p)) throw Error(path + ".template", $"the resource path '{p}' leads outside the content folder");
        // The nested file is built by a builder of its own, with its references resolved, and
        // cached by the loader. The loader also refuses a template that leads back to itself while
        // it is being built.
        var template = loader.LoadTemplate(p) ?? throw Error(path + ".template", $"no template '{p}'");
        // The loaded template is the cached one that later uses share, so this file's changes must
        // go to a clone; written to the template, they would show up in every later instance.
        var clone = ObjectCloner.CloneTree(template);
        // Only the clone's root is recorded. Objects below it have no place in this file's JSON,
        // and PathOf names them relative to this root.
        objectPaths[clone] = path;
        if (parent != null) clone.Transform.SetParentRaw(parent);
        if (e.TryGetProperty("name", out var n)) clone.Name = ReadName(n, path + ".name");
        ApplyObjectKeys(clone, e, path);
        // References written in the overrides, components and children of this instance start at
        // the clone's root, not at the root of the surrounding file.
        var inner = new Scope { Root = clone, Outer = scope };
        // Overrides run before anything is added, so their paths and component indexes count only
        // what the template brought, whatever this file adds afterwards.
        if (e.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array) throw Error(path + ".overrides", "expected an array of overrides");
            int i = 0;
            foreach (var ov in overrides.EnumerateArray()) ApplyOverride(clone, ov, $"{path}.overrides[{i++}]", inner, p);
        }
        if (e.TryGetProperty("components", out var comps)) AddComponents(clone, comps, path + ".components", inner);
        if (e.TryGetProperty("children", out var children)) AddChildren(clone, children, path + ".children", inner);
        return clone;
    }

    /// <summary>
    /// An empty array is fine and adds nothing. The null default name makes a "name" compulsory for
    /// each child that does not nest a template.
    /// </summary>
    private void AddChildren(SceneObject o, JsonElement children, string path, Scope scope)
    {
        if (children.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array of objects");
        int i = 0;
        foreach (var c in children.EnumerateArray()) BuildObject(c, $"{path}[{i++}]", o.Transform, scope, null);
    }

    /// <summary>
    /// Finds the target object, applies object keys to it, and then, if "component" is given,
    /// changes one of its components. One entry can do both, but reaches one component at most.
    /// </summary>
    private void ApplyOverride(SceneObject instance, JsonElement ov, string path, Scope scope, string templatePath)
    {
        if (ov.ValueKind != JsonValueKind.Object) throw Error(path, "expected an override object");
        CheckKeys(ov, OverrideKeys, path);
        string at = "";
        if (ov.TryGetProperty("path", out var pv))
        {
            if (pv.ValueKind != JsonValueKind.String) throw Error(path + ".path", "expected a path of object names (\"\" for the instance's root)");
            at = pv.GetString()!;
        }
        var target = at.Length == 0 ? instance : instance.Transform.Find(at)?.SceneObject;
        if (target == null) throw Error(path + ".path", $"the template '{templatePath}' has no object '{at}'");
        // The new name holds at once: a later override in the same array must use it in its path,
        // and so must references, which are resolved after all overrides.
        if (ov.TryGetProperty("name", out var n)) target.Name = ReadName(n, path + ".name");
        ApplyObjectKeys(target, ov, path);
        if (!ov.TryGetProperty("component", out var cv))
        {
            // These keys describe a component, so without "component" they would have no effect;
            // they are refused rather than dropped silently.
            foreach (var key in new[] { "fields", "enabled", "index" })
                if (ov.TryGetProperty(key, out _)) throw Error($"{path}.{key}", "\"" + key + "\" needs a \"component\"");
            return;
        }
        var type = ResolveType(cv, path + ".component");
        int index = 0;
        if (ov.TryGetProperty("index", out var iv))
        {
            if (iv.ValueKind != JsonValueKind.Number || !iv.TryGetInt32(out index) || index < 0) throw Error(path + ".index", "expected an integer of at least 0");
        }
        // Counts only components that fit the type, derived ones included. With Lamp, Door, Lamp
        // and index 1 for Lamp, the first Lamp raises seen to 1, Door is skipped and the third
        // component is chosen. With a single Lamp the loop ends with seen at 1, which the error
        // reports.
        Component? comp = null;
        int seen = 0;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!type.IsInstanceOfType(c)) continue;
            if (seen++ == index) { comp = c; break; }
        }
        if (comp == null)
            throw Error(path + ".component", seen == 0 ? $"'{(at.Length == 0 ? target.Name : at)}' has no {type.Name}" : $"'{at}' has only {seen} {type.Name} component(s)");
        if (ov.TryGetProperty("enabled", out var en)) SetEnabled(comp, en, path + ".enabled");
        if (ov.TryGetProperty("fields", out var fields)) BindFields(comp, fields, path + ".fields", scope, component: true);
    }

    /// <summary>
    /// Shared by plain objects, nested instances and overrides. A missing key leaves the current
    /// value alone, which is how an instance keeps what its template set.
    /// </summary>
    private void ApplyObjectKeys(SceneObject o, JsonElement e, string path)
    {
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw Error(path + ".tag", "expected a string");
            o.Tag = tag.GetString()!;
        }
        if (e.TryGetProperty("layer", out var layer)) o.Layer = ReadLayer(layer, path + ".layer");
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(path + ".active", "expected true or false");
            o.SetActive(active.GetBoolean());
        }
        var t = o.Transform;
        if (e.TryGetProperty("position", out var pos)) t.LocalPosition = ReadVector3(pos, path + ".position");
        if (e.TryGetProperty("rotation", out var rot)) t.LocalRotation = MathUtil.FromEuler(ReadVector3(rot, path + ".rotation"));
        // A single number scales evenly: 2 becomes (2, 2, 2). An array must have three numbers.
        if (e.TryGetProperty("scale", out var scale))
            t.LocalScale = scale.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(scale, path + ".scale")) : ReadVector3(scale, path + ".scale");
    }

    /// <summary>
    /// Takes a number from 0 to 31 as it is, or a name to look up. 32, -1 and 1.5 are refused as
    /// numbers.
    /// </summary>
    private int ReadLayer(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (!v.TryGetInt32(out int n) || n is < 0 or > 31) throw Error(path, "a layer number is 0..31");
            return n;
        }
        if (v.ValueKind != JsonValueKind.String) throw Error(path, "expected a layer name");
        var name = v.GetString()!;
        // Names are looked up in the current world, so its layers must be in place before a file
        // that uses layer names is built.
        var world = GameWorld.Current;
        int l = world.Layers.NameToLayer(name);
        if (l < 0) throw Error(path, $"unknown layer '{name}' (see layers.json)");
        return l;
    }

    /// <summary>
    /// An empty name is refused because override paths and references find objects by name.
    /// </summary>
    private string ReadName(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw Error(path, "expected a non-empty name");
        return v.GetString()!;
    }

    // ---- components and fields ------------------------------------------------------------------

    private void AddComponents(SceneObject o, JsonElement comps, string path, Scope scope)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array of components");
        int i = 0;
        foreach (var c in comps.EnumerateArray()) AddComponent(o, c, $"{path}[{i++}]", scope);
    }

    private void AddComponent(SceneObject o, JsonElement c, string path, Scope scope)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Error(path, "expected a component object { \"type\": ..., \"fields\": { ... } }");
        CheckKeys(c, ComponentKeys, path);
        if (!c.TryGetProperty("type", out var tv)) throw Error(path, "a component needs a \"type\"");
        var type = ResolveType(tv, path + ".type");
        if (type == typeof(Transform)) throw Error(path + ".type", "every object has its Transform; set \"position\", \"rotation\" and \"scale\" on the object");
        Component comp;
        try
        {
            // An exception from a component's constructor may arrive wrapped by reflection; its
            // inner message is the useful one, so that is what the error shows. A ContentException
            // already names its place and passes through unchanged.
            comp = o.AddComponent(type);
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw Error(path + ".type", $"cannot create {type.Name}: {(ex is TargetInvocationException { InnerException: { } ie } ? ie.Message : ex.Message)}", ex);
        }
        if (c.TryGetProperty("enabled", out var en)) SetEnabled(comp, en, path + ".enabled");
        if (c.TryGetProperty("fields", out var fields)) BindFields(comp, fields, path + ".fields", scope, component: true);
    }

    /// <summary>
    /// The index behind TryResolve holds no abstract or open generic types, so content must name a
    /// concrete class, in overrides as well.
    /// </summary>
    private Type ResolveType(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.String) throw Error(path, "expected a component type name");
        if (!ComponentTypes.TryResolve(v.GetString()!, out var type, out var problem)) throw Error(path, problem);
        return type;
    }

    /// <summary>
    /// Tries three ways in order: the Behaviour switch, a content field named "enabled", then a
    /// public writable bool property of either spelling. A component with none of them gives an
    /// error, so the key is not ignored.
    /// </summary>
    private void SetEnabled(Component c, JsonElement v, string path)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(path, "expected true or false");
        if (c is Behaviour b) { b.Enabled = v.GetBoolean(); return; }
        if (FieldMap(c.GetType(), true).TryGetValue("enabled", out var f) && f.FieldType == typeof(bool)) { f.SetValue(c, v.GetBoolean()); return; }
        var p = c.GetType().GetProperty("enabled") ?? c.GetType().GetProperty("Enabled");
        if (p != null && p.CanWrite && p.PropertyType == typeof(bool)) { p.SetValue(c, v.GetBoolean()); return; }
        throw Error(path, $"{c.GetType().Name} cannot be switched on or off");
    }

    /// <summary>The settable fields of a type by name: content fields of components, public fields of records.</summary>
    private static Dictionary<string, FieldInfo> FieldMap(Type t, bool component) => FieldMaps.GetOrAdd((t, component), static key =>
    {
        // TryAdd below keeps the first field of each name, so these lists must give a derived
        // class's fields before those of its base.
        var fields = key.Item2 ? ObjectCloner.ContentFields(key.Item1) : ObjectCloner.RecordFields(key.Item1);
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in fields) map.TryAdd(f.Name, f); // a derived class's field hides a base field of the same name
        return map;
    });

    /// <summary>
    /// Sets only the fields named in the JSON; the others keep what the constructor or the template
    /// gave them. An unknown name is an error. The target may be a boxed struct, which reflection
    /// changes in place.
    /// </summary>
    private void BindFields(object target, JsonElement fields, string path, Scope scope, bool component)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object of field values");
        var type = target.GetType();
        var map = FieldMap(type, component);
        foreach (var p in fields.EnumerateObject())
        {
            var at = Member(path, p.Name);
            if (!map.TryGetValue(p.Name, out var f)) throw Error(at, $"{type.Name} has no field '{p.Name}'");
            var value = Convert(p.Value, f.FieldType, at, scope);
            if (value is RefRequest r)
            {
                // The struct being filled is a box whose value is copied into its owner as soon as
                // this method returns. A setter run later would write to the abandoned box and the
                // owner would never see the object.
                if (type.IsValueType) throw Error(at, "references inside a struct value are not supported");
                pending.Add((r, x => f.SetValue(target, x)));
            }
            else f.SetValue(target, value);
        }
    }

    /// <summary>
    /// Builds the path shown in errors: "speed" under $.fields gives $.fields.speed, while "max
    /// speed" gives $.fields['max speed'].
    /// </summary>
    internal static string Member(string path, string name)
    {
        foreach (var ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch == '_')) return $"{path}['{name}']";
        return $"{path}.{name}";
    }

    // ---- values ---------------------------------------------------------------------------------

    private object? Convert(JsonElement v, Type type, string path, Scope scope)
    {
        // Gives a value that fits the type, null, or a RefRequest for the caller to queue. The
        // tests go from special to general, so a new case must stand before any broader one that
        // would also match it.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Error(path, $"expected {Describe(type)}, not null");
            // Only references may be empty; a null text, list or record would fail later, far from its file.
            if (type == typeof(string) || type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) || ObjectCloner.IsContentRecord(type))
                throw Error(path, $"expected {Describe(type)}, not null (leave the field out to keep its default)");
            return null;
        }
        // Looked at before the field's type, so an object with a "ref" or "asset" key is read as a
        // reference or asset even where a record is expected. That reserves both names.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refValue)) return MakeRef(v, refValue, type, path, scope);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var assetValue)) return LoadAsset(v, assetValue, type, path);

        if (type == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            throw Error(path, "expected true or false");
        }
        if (type == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            throw Error(path, "expected a string");
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number) throw Error(path, "expected a number");
            if (type == typeof(float)) return ReadFloat(v, path);
            if (type == typeof(double)) return v.GetDouble();
            return v.GetDecimal();
        }
        if (type.IsEnum) return ReadEnum(v, type, path);
        // bool, float and double are primitive types too; they must be handled above, or they
        // would be read as integers here.
        if (type.IsPrimitive) return ReadInteger(v, type, path);
        if (type == typeof(Vector2)) { var f = ReadFloats(v, 2, path, "[x, y]"); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) return ReadVector3(v, path);
        if (type == typeof(Vector4)) { var f = ReadFloats(v, 4, path, "[x, y, z, w]"); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            // Content gives three angles and not the four quaternion components.
            var e = ReadFloats(v, 3, path, "Euler angles [x, y, z] in degrees");
            return MathUtil.FromEuler(new Vector3(e[0], e[1], e[2]));
        }
        if (type == typeof(Color)) return ReadColor(v, path);
        if (type.IsArray) return ReadArray(v, type.GetElementType()!, path, scope);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, path, scope);
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw Error(path, $"expected a reference {{\"ref\": \"path\"}} or an asset {{\"asset\": \"path\"}} for a {type.Name}");
        if (AssetRegistry.IsAssetType(type)) throw Error(path, $"expected an asset {{\"asset\": \"path\"}} for a {type.Name}");
        // Vectors, Quaternion and Color are structs as well. They are taken earlier because
        // content writes them as arrays or strings, not as objects of fields.
        if ((type.IsValueType && !type.IsPrimitive) || ObjectCloner.IsContentRecord(type))
        {
            if (v.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object of the fields of {type.Name}");
            // Starts from a new instance, even when the field already holds one. An override that
            // gives one field of a record therefore resets the others to their defaults instead of
            // keeping the template's values.
            var instance = Activator.CreateInstance(type)!;
            BindFields(instance, v, path, scope, component: false);
            return instance;
        }
        throw Error(path, $"a field of type {type.Name} cannot be set from content");
    }

    private static string Describe(Type t)
        => t == typeof(bool) ? "true or false"
            : t.IsPrimitive || t == typeof(float) ? "a number"
            : t == typeof(string) ? "a string"
            : t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? "an array"
            : "a " + t.Name;

    private object ReadInteger(JsonElement v, Type type, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(path, "expected a number");
        if (!v.TryGetInt64(out long l)) throw Error(path, "expected an integer");
        try
        {
            // Every integer is read as a long and then narrowed with a range check: 300 for a byte
            // overflows and is reported as out of range instead of wrapping to 44.
            return System.Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(path, $"{l} is out of range for {type.Name}");
        }
    }

    private object ReadEnum(JsonElement v, Type type, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // TryParse alone would also accept digits in a string, such as "3"; this test lets
            // through only exact, case-sensitive names. Several names separated by commas, as in
            // "Left, Right", are combined.
            bool named = s.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim()));
            if (named && Enum.TryParse(type, s, ignoreCase: false, out var r)) return r!;
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && IsDefinedValue(type, n)) return Enum.ToObject(type, n);
        throw Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>A JSON number as a float; one too large for a float is an error, not infinity.</summary>
    private float ReadFloat(JsonElement v, string path)
    {
        // A number such as 1e39 fits a double but turns into infinity as a float, which the next
        // line catches.
        float f = (float)v.GetDouble();
        if (!float.IsFinite(f)) throw Error(path, $"{v.GetRawText()} is out of range for a number");
        return f;
    }

    /// <summary>A number is one of the enum's values or, for a flags enum, a combination of its flags.</summary>
    private static bool IsDefinedValue(Type type, long n)
    {
        // Collects every bit the enum defines. For flags 1, 2 and 4 this gives 7: 5 is accepted
        // since 5 & ~7 is 0, while 8 leaves a bit over and is refused. Zero passes for a flags
        // enum even without a member of that value.
        long all = 0;
        foreach (var value in Enum.GetValuesAsUnderlyingType(type))
        {
            long x = System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            if (x == n) return true;
            all |= x;
        }
        return type.IsDefined(typeof(FlagsAttribute), false) && (n & ~all) == 0;
    }

    /// <summary>
    /// The length must match exactly; missing numbers are not filled in. The shape text is only for
    /// the message, and a bad element is reported with its own index.
    /// </summary>
    private float[] ReadFloats(JsonElement v, int n, string path, string shape)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw Error(path, $"expected {shape}");
        var f = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Error($"{path}[{i}]", "expected a number");
            f[i] = ReadFloat(x, $"{path}[{i}]");
            i++;
        }
        return f;
    }

    private Vector3 ReadVector3(JsonElement v, string path)
    {
        var f = ReadFloats(v, 3, path, "[x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    private Color ReadColor(JsonElement v, string path)
    {
        // A string that is not a valid colour falls through to the error at the end.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = ReadFloats(v, v.GetArrayLength(), path, "[r, g, b, a]");
            // Three numbers give an opaque colour. The values are passed on as written, with no
            // range check here.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Error(path, "expected a colour \"RRGGBB\", \"RRGGBBAA\" or [r, g, b, a]");
    }

    private Array ReadArray(JsonElement v, Type elementType, string path, Scope scope)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array");
        var arr = Array.CreateInstance(elementType, v.GetArrayLength());
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            // The setter runs after the loop, when i has moved past the last element, so it needs
            // its own copy of the index.
            int at = i;
            var value = Convert(x, elementType, $"{path}[{i}]", scope);
            if (value is RefRequest r) pending.Add((r, o => arr.SetValue(o, at)));
            else arr.SetValue(value, i);
            i++;
        }
        return arr;
    }

    private IList ReadList(JsonElement v, Type listType, string path, Scope scope)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(path, "expected an array");
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            int at = i;
            var value = Convert(x, elementType, $"{path}[{i}]", scope);
            if (value is RefRequest r)
            {
                // The null holds the place until the reference is resolved. Without it the
                // following items would move up and the setter's index would point at the wrong
                // one. MakeRef admits only reference types, so the list can hold null.
                list.Add(null);
                pending.Add((r, o => list[at] = o));
            }
            else list.Add(value);
            i++;
        }
        return list;
    }

    // ---- references and assets ------------------------------------------------------------------

    private RefRequest MakeRef(JsonElement v, JsonElement refValue, Type fieldType, string path, Scope scope)
    {
        // Only the form and the field type are checked here, as the target may not exist yet. Note
        // keys starting with "//" or "_", allowed on objects, are refused inside a reference.
        foreach (var p in v.EnumerateObject())
            if (p.Name is not ("ref" or "component")) throw Error(Member(path, p.Name), "a reference has only \"ref\" and \"component\"");
        if (refValue.ValueKind != JsonValueKind.String) throw Error(path + ".ref", "expected a path of object names");
        if (!(fieldType == typeof(SceneObject) || fieldType == typeof(Transform) || fieldType == typeof(EngineObject) || fieldType == typeof(object)
              || typeof(Component).IsAssignableFrom(fieldType)))
            throw Error(path, $"a reference cannot fill a field of type {fieldType.Name}");
        string? component = null;
        if (v.TryGetProperty("component", out var cv))
        {
            if (cv.ValueKind != JsonValueKind.String) throw Error(path + ".component", "expected a component type name");
            component = cv.GetString();
        }
        return new RefRequest { Path = refValue.GetString()!, Component = component, FieldType = fieldType, JsonPath = path, Scope = scope };
    }

    /// <summary>
    /// Must run once the whole tree stands and before the content checks. The first reference that
    /// cannot be resolved ends the build.
    /// </summary>
    private void ResolveReferences()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (r, set) = pending[i];
            set(Resolve(r));
        }
        pending.Clear();
    }

    private object Resolve(RefRequest r)
    {
        var scope = r.Scope;
        var p = r.Path;
        // A leading "/" leaves the nested instance: "/Panel/Title" in an override is looked up
        // from the root of the file being built, or among the roots of a scene.
        if (p.StartsWith('/')) { scope = scope.Outermost; p = p.TrimStart('/'); }
        SceneObject? o;
        // An empty path means the root of the template or instance itself. A scene has no single
        // root, so there it is an error.
        if (scope.Root != null) o = p.Length == 0 ? scope.Root : scope.Root.Transform.Find(p)?.SceneObject;
        else
        {
            if (p.Length == 0) throw Error(r.JsonPath + ".ref", "in a scene a reference starts with the name of a root object");
            // Only the first name is split off to choose the root: "Hall/Door/Handle" gives "Hall"
            // and "Door/Handle". When several roots share a name, the first in the file is taken.
            var parts = p.Split('/', 2);
            o = scope.Roots!.Find(x => x.Name == parts[0]);
            if (o != null && parts.Length > 1) o = o.Transform.Find(parts[1])?.SceneObject;
        }
        if (o == null) throw Error(r.JsonPath + ".ref", $"no object at '{r.Path}'");
        // An explicit component type lets a broadly typed field hold a particular component. The
        // result must still fit the field, or setting it by reflection would fail without naming
        // the JSON path.
        if (r.Component != null)
        {
            if (!ComponentTypes.TryResolve(r.Component, out var ct, out var problem)) throw Error(r.JsonPath + ".component", problem);
            var c = o.GetComponent(ct) ?? throw Error(r.JsonPath + ".component", $"'{r.Path}' has no {ct.Name}");
            if (!r.FieldType.IsInstanceOfType(c)) throw Error(r.JsonPath + ".component", $"a {ct.Name} does not fit a field of type {r.FieldType.Name}");
            return c;
        }
        // Without "component" the field's type decides: a Transform field gets the object's
        // Transform, a field that can hold a SceneObject gets the object, and any other gets the
        // component of its type.
        if (r.FieldType == typeof(Transform)) return o.Transform;
        if (r.FieldType.IsAssignableFrom(typeof(SceneObject))) return o;
        return o.GetComponent(r.FieldType) ?? throw Error(r.JsonPath + ".ref", $"'{r.Path}' has no {r.FieldType.Name}");
    }

    /// <summary>
    /// Assets are loaded at once, not queued, because they do not depend on the tree being built.
    /// The field gets the loader's cached object itself, not a clone, so it is shared with other
    /// users of the path.
    /// </summary>
    private object LoadAsset(JsonElement v, JsonElement assetValue, Type type, string path)
    {
        foreach (var p in v.EnumerateObject())
            if (p.Name != "asset") throw Error(Member(path, p.Name), "an asset reference has only \"asset\"");
        if (assetValue.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(assetValue.GetString()))
            throw Error(path + ".asset", "expected a resource path");
        var p2 = assetValue.GetString()!;
        if (!loader.IsInside(p2)) throw Error(path + ".asset", $"the resource path '{p2}' leads outside the content folder");
        // A field of type EngineObject is given a template here. One of type object goes on to the
        // general Load below, which chooses by the file found.
        if (type == typeof(SceneObject) || type == typeof(EngineObject))
            return loader.LoadTemplate(p2) ?? throw Error(path + ".asset", $"no template '{p2}'");
        if (typeof(Component).IsAssignableFrom(type))
        {
            // Only the root of the template is searched; a component on one of its children is not
            // found.
            var template = loader.LoadTemplate(p2) ?? throw Error(path + ".asset", $"no template '{p2}'");
            return template.GetComponent(type) ?? throw Error(path + ".asset", $"the template '{p2}' has no {type.Name} on its root");
        }
        object? asset;
        try
        {
            // The loader throws ArgumentException when no registered asset type fits the field's
            // type. It is turned into a content error so that the message names the file and the
            // field.
            asset = loader.Load(type, p2);
        }
        catch (ArgumentException)
        {
            throw Error(path, $"a field of type {type.Name} cannot hold an asset (no loader is registered for {type.Name})");
        }
        return asset ?? throw Error(path + ".asset", $"no {type.Name} '{p2}'");
    }

    private void CheckKeys(JsonElement e, HashSet<string> allowed, string path)
    {
        // Keys starting with "//" or "_" pass as notes; any other unknown key is an error, so a
        // misspelt one is reported instead of being ignored. Inside "fields" this method is not
        // used, and BindFields accepts only real field names.
        foreach (var p in e.EnumerateObject())
        {
            if (allowed.Contains(p.Name) || p.Name.StartsWith("//", StringComparison.Ordinal) || p.Name.StartsWith('_')) continue;
            throw Error(Member(path, p.Name), $"unknown key '{p.Name}' (known: {string.Join(", ", allowed)})");
        }
    }
}
