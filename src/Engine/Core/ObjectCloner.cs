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
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = CloneStructure(original, null, map);
        CopyFields(original, map);
        return clone;
    }

    private static SceneObject CloneStructure(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name, src.World, null);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var st = src.Transform;
        dst.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        if (parent != null) dst.Transform.SetParentRaw(parent);
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AddComponentDetached(copy);
            map[c] = copy;
        }
        for (int i = 0; i < st.ChildCount; i++) CloneStructure(st.GetChild(i).SceneObject, dst.Transform, map);
        return dst;
    }

    private static void CopyFields(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            var copy = map[c];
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
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                // Plain content records (classes with public fields) are copied member by member.
                var t = value.GetType();
                if (!t.IsValueType && t.IsClass && t.GetConstructor(Type.EmptyTypes) != null && !typeof(Delegate).IsAssignableFrom(t)
                    && !t.Namespace!.StartsWith("System", StringComparison.Ordinal) && t.IsDefined(typeof(SerializableAttribute)))
                {
                    var copy = Activator.CreateInstance(t)!;
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
                        if (!f.IsInitOnly) f.SetValue(copy, CopyValue(f.GetValue(value), map));
                    return copy;
                }
                return value;
        }
    }
}
