using System.Reflection;

namespace Drenchfall.Game;

/// <summary>Holder of one process-wide instance of a plain class; <see cref="Create"/> replaces it.</summary>
public static class Singleton<T> where T : class
{
    // One instance per thread: each game world runs on its own thread (tests run worlds side by side).
    [ThreadStatic] private static T? _instance;

    /// <summary>The instance made by the last <see cref="Create"/>, or null before the first.</summary>
    public static T? Instance => _instance;

    /// <summary>Makes a new instance with the parameterless constructor, private ones included.</summary>
    public static T Create()
    {
        var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{typeof(T).Name} has no constructor without arguments");
        _instance = null;
        _instance = (T)ctor.Invoke(null);
        return _instance;
    }

    /// <summary>Forgets the instance (tests and world shutdown).</summary>
    public static void Clear() => _instance = null;
}

public static class DictionaryExtension
{
    public static Dictionary<TKey, TValue> AddOrReplace<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue value) where TKey : notnull
    {
        dict[key] = value;
        return dict;
    }
}
