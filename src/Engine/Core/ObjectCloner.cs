/*
 * Copies a scene object tree in two passes that share one map from each original to its clone.
 * CloneStructure first creates the objects, transforms and components and records them in the map;
 * CopyFields then walks the same tree and fills the content fields through CopyValue, which looks
 * references up in that map. The order matters, because a field may point at an object anywhere in
 * the tree. What reflection finds out about a type is cached in static concurrent dictionaries, so
 * later clones of that type skip the search.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Drenchfall.Engine;

/// <summary>
/// Deep-clones a scene object tree for instantiation. New components are created with their
/// constructors (so non-content state starts fresh); content fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>) are copied. References to objects or components inside
/// the cloned tree are redirected to their clones; lists and arrays of content are copied, not shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneTree(SceneObject original)
    {
        // Keys compare by identity, so two separate records that count as equal through their own
        // Equals still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CloneStructure(original, null, map);
        // Runs once the whole structure exists: a root component may refer to one on a deep child,
        // whose clone has to be in the map by now.
        CopyFields(original, map);
        return clone;
    }

    private static SceneObject CloneStructure(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, GameWorld.Current, null);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        map[src] = dst;
        // The new SceneObject brings its own Transform, so it is mapped here and skipped in the
        // component loop; fields that hold a Transform are redirected through this entry.
        map[src.Transform] = dst.Transform;
        var st = src.Transform;
        dst.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        if (parent != null) dst.Transform.SetParentRaw(parent);
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            // A private parameterless constructor is accepted too; a component type with none
            // makes this throw. Field initialisers run here, and CopyFields later overwrites the
            // content fields.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AddComponentDetached(copy);
            map[c] = copy;
        }
        for (int i = 0; i < st.ChildCount; i++) CloneStructure(st.GetChild(i).SceneObject, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(SceneObject src, Dictionary<object, object> map)
    {
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            // The first pass mapped each component other than the Transform, so this lookup
            // expects src to have the same components as it had then.
            var copy = map[c];
            // ContentFields stops below Behaviour, so the enabled state would be lost without this
            // explicit copy.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledRaw(b.Enabled);
            foreach (var f in ContentFields(c.GetType()))
                f.SetValue(copy, CopyValue(f.GetValue(c), map));
        }
        var st = src.Transform;
        for (int i = 0; i < st.ChildCount; i++) CopyFields(st.GetChild(i).SceneObject, map);
    }

    /// <summary>The fields a template may set and instantiation copies, base classes included.</summary>
    public static FieldInfo[] ContentFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs one class at a time because reflection does not return a base class's private
        // fields from the derived type. It stops at the engine's base classes, so their internal
        // state is not overwritten.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep what the clone's own constructor gave them.
                if (f.IsInitOnly || f.IsLiteral) continue;
                // The exclusion is tested first, so it wins even over a public field or one marked
                // SerializeField.
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            // An object inside the tree becomes its clone; one outside it, such as a target
            // elsewhere in the scene, stays the same reference.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
        }
        var t = value.GetType();
        if (t.IsValueType) return value;
        // A value met before yields the copy already made. Two fields sharing one list therefore
        // share one new list, and cycles come to an end; for that, each branch below must enter
        // its copy in the map before it copies the contents.
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            map[value] = copy;
            // An int[] or string[] is copied in one block, since there is nothing to redirect. A
            // Transform[] goes element by element, so that its entries inside the tree become
            // their clones.
            if (et.IsPrimitive || et.IsEnum || et == typeof(string) || (et.IsValueType && !ContainsReferences(et))) Array.Copy(arr, copy, arr.Length);
            else for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        // Matches List<T> itself; a class derived from it goes on to the checks below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            map[value] = copy;
            for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)value;
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            map[value] = copy;
            // Keys are copied as well, so an entry keyed by a component of the tree ends up keyed
            // by that component's clone.
            foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        // What remains is shared between original and clone: assets, delegates, framework types
        // and classes without a public parameterless constructor.
        if (!IsContentRecord(t) || AssetRegistry.IsAsset(value)) return value;
        {
            // A plain content record (an event with its persistent calls, a gradient, a curve, ...):
            // a fresh instance, like a component's, with its content fields copied.
            var copy = Activator.CreateInstance(t)!;
            map[value] = copy;
            // Going back through CopyValue redirects a reference into the tree even when it sits
            // several records deep.
            foreach (var f in RecordFields(t)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> RecordCache = new();
    private static readonly ConcurrentDictionary<Type, bool> RefCache = new();

    /// <summary>
    /// A class that instantiation copies instead of sharing: made with a public parameterless
    /// constructor, not a delegate, not a framework type, and not an asset (assets are shared).
    /// </summary>
    internal static bool IsContentRecord(Type t) => !AssetRegistry.IsAssetType(t) && RecordCache.GetOrAdd(t, static x =>
        x.IsClass && !x.IsAbstract && !typeof(Delegate).IsAssignableFrom(x) && x.GetConstructor(Type.EmptyTypes) != null
        && !(x.Namespace ?? "").StartsWith("System", StringComparison.Ordinal)
        && !typeof(EngineObject).IsAssignableFrom(x));

    /// <summary>The public fields and [SerializeField] fields of a content record, base classes included.</summary>
    internal static FieldInfo[] RecordFields(Type type) => RecordFieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs as far as object without the engine stops of ContentFields, since IsContentRecord
        // already turns away types derived from EngineObject.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The same field rules as in ContentFields; a change to one has to be made in the
                // other to keep components and records alike.
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        return list.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFieldCache = new();

    private static bool ContainsReferences(Type valueType) => RefCache.GetOrAdd(valueType, static vt =>
        IsRefOrContainsRef(vt));

    private static bool IsRefOrContainsRef(Type t)
    {
        if (!t.IsValueType) return true;
        // Primitives must end the search here, because a type such as int has an instance field of
        // its own type and would recurse forever. A struct of three floats gives false, and one
        // with a string field gives true.
        if (t.IsPrimitive || t.IsEnum) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (IsRefOrContainsRef(f.FieldType)) return true;
        return false;
    }
}
