using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Drenchfall.Engine;

/// <summary>
/// Marks a class as an asset: instances are shared by every object that refers to them (a clone
/// refers to the same material as its template) instead of being copied like plain content records.
/// Types registered with the resource loader by file extension count as assets too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class AssetAttribute : Attribute { }

/// <summary>Which types and instances are shared assets (see <see cref="AssetAttribute"/>).</summary>
public static class AssetRegistry
{
    private static readonly ConcurrentDictionary<Type, bool> Types = new();
    private static readonly ConditionalWeakTable<object, object> Loaded = new();
    private static readonly object Mark = new();

    /// <summary>Declares instances of <paramref name="type"/> (and of its subclasses) to be shared assets.</summary>
    public static void RegisterAssetType(Type type) => Types[type] = true;

    public static bool IsAssetType(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (Types.ContainsKey(t) || t.IsDefined(typeof(AssetAttribute), false)) return true;
        return false;
    }

    /// <summary>Remembers an object handed out by the resource loader: it is shared whatever its type.</summary>
    public static void MarkLoaded(object asset) => Loaded.AddOrUpdate(asset, Mark);

    public static bool IsAsset(object value) => Loaded.TryGetValue(value, out _) || IsAssetType(value.GetType());
}
