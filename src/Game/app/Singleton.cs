using Drenchfall.Engine;
using System.Reflection;

namespace Drenchfall.Game;

/// <summary>
/// Holder of one instance of a plain class per game world (a world service), so a disposed world
/// leaves none behind; <see cref="Create"/> replaces it.
/// </summary>
public static class Singleton<T> where T : class
{
    private sealed class Holder
    {
        public T? Value;
    }

    /// <summary>The instance made by the last <see cref="Create"/> in the current world, or null before the first.</summary>
    public static T? Instance => GameWorld.CurrentOrNull?.GetService<Holder>()?.Value;

    /// <summary>Makes a new instance with the parameterless constructor, private ones included.</summary>
    public static T Create()
    {
        var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{typeof(T).Name} has no constructor without arguments");
        var world = GameWorld.Current;
        var holder = world.GetService<Holder>();
        if (holder == null) world.SetService(holder = new Holder());
        holder.Value = null;
        var made = (T)ctor.Invoke(null);
        holder.Value = made;
        return made;
    }

    /// <summary>Forgets the instance of the current world.</summary>
    public static void Clear()
    {
        var holder = GameWorld.CurrentOrNull?.GetService<Holder>();
        if (holder != null) holder.Value = null;
    }
}

public static class DictionaryExtension
{
    public static Dictionary<TKey, TValue> AddOrReplace<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue value) where TKey : notnull
    {
        dict[key] = value;
        return dict;
    }
}
