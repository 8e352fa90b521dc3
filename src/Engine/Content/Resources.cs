namespace Drenchfall.Engine;

/// <summary>
/// Static door onto the current world's <see cref="ResourceLoader"/>: <c>Resources.Load&lt;SceneObject&gt;("View/HomeView")</c>
/// gives a template, <c>Resources.Load&lt;TextAsset&gt;("level_data_json_0")</c> a text file, and every type
/// registered with <see cref="RegisterAssetType{T}"/> its assets. Absent files give null.
/// </summary>
public static class Resources
{
    private static ResourceLoader Loader => GameWorld.Current.GetService<ResourceLoader>()
        ?? throw new InvalidOperationException("The world has no resource loader; wire it with EngineBootstrap");

    public static T? Load<T>(string path) where T : class => Loader.Load<T>(path);

    public static object? Load(string path) => Loader.Load(typeof(object), path);

    public static object? Load(string path, Type type) => Loader.Load(type, path);

    /// <summary>
    /// Registers the loader of an asset type for files with <paramref name="extension"/> (".mat", ".wav", ...).
    /// Registrations hold for every world. Instances of <typeparamref name="T"/> are shared assets:
    /// instantiating an object that refers to one refers to the same instance.
    /// </summary>
    public static void RegisterAssetType<T>(string extension, Func<AssetFile, T> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        ResourceLoader.Register(extension, typeof(T), f => loader(f));
    }

    /// <summary>Loaded assets stay cached for the world's life (they are small); there is nothing to release.</summary>
    public static void UnloadUnusedAssets() { }
}
