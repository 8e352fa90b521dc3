using System.Reflection;

namespace Drenchfall.Engine;

/// <summary>
/// Marks a public static method <c>T Load(AssetFile file)</c> as the loader of files with the given
/// extension; the resource loader finds such methods in every assembly built on the engine, so an
/// asset type registers itself without a central list. <see cref="Resources.RegisterAssetType{T}"/>
/// does the same by code.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class AssetLoaderAttribute : Attribute
{
    public string Extension { get; }
    public AssetLoaderAttribute(string extension) => Extension = extension;
}

internal static class AssetLoaderDiscovery
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>Registers the [AssetLoader] methods of assemblies not scanned yet.</summary>
    public static void Run()
    {
        lock (Gate)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!Scanned.Add(asm) || !ComponentTypes.SeesTheEngine(asm)) continue;
                foreach (var t in ComponentTypes.TypesIn(asm))
                    foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    {
                        var attrs = m.GetCustomAttributes<AssetLoaderAttribute>();
                        foreach (var a in attrs)
                        {
                            var ps = m.GetParameters();
                            if (ps.Length != 1 || ps[0].ParameterType != typeof(AssetFile) || m.ReturnType == typeof(void))
                                throw new InvalidOperationException($"[AssetLoader] {t.FullName}.{m.Name} must be 'static T {m.Name}(AssetFile file)'");
                            var method = m;
                            ResourceLoader.Register(a.Extension, m.ReturnType, f => method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, new object[] { f }, null)!);
                        }
                    }
            }
        }
    }
}
