using System.Reflection;

namespace Drenchfall.Engine;

/// <summary>
/// Component types by the names content uses: the class's short name ("BoxCollider") or its full
/// name ("Drenchfall.Game.Door"), over every loaded assembly. The index is built once and rebuilt
/// only when a name is missing and more assemblies have been loaded since.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>> index = new(StringComparer.Ordinal);
    private static int indexedAssemblies = -1;
    private static bool referencesLoaded;

    /// <summary>The component type named <paramref name="name"/>; false with a message when it is unknown or ambiguous.</summary>
    public static bool TryResolve(string name, out Type type, out string problem)
    {
        lock (Gate)
        {
            if (!index.TryGetValue(name, out var found))
            {
                Rebuild();
                index.TryGetValue(name, out found);
            }
            if (found == null || found.Count == 0)
            {
                type = null!;
                problem = $"unknown component type '{name}'";
                return false;
            }
            if (found.Count > 1)
            {
                type = null!;
                problem = $"component type '{name}' is ambiguous: {string.Join(" and ", found.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal))}; write the full name";
                return false;
            }
            type = found[0];
            problem = "";
            return true;
        }
    }

    /// <summary>Every component type of the loaded assemblies that build on the engine.</summary>
    public static IReadOnlyCollection<Type> All()
    {
        lock (Gate)
        {
            Rebuild();
            return all;
        }
    }

    private static HashSet<Type> all = new();

    private static void Rebuild()
    {
        if (!referencesLoaded)
        {
            referencesLoaded = true;
            LoadOurReferencedAssemblies();
        }
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == indexedAssemblies) return;
        var fresh = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (!SeesTheEngine(asm)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                Add(fresh, t.Name, t);
                if (t.FullName != null) Add(fresh, t.FullName.Replace('+', '.'), t);
            }
        }
        index = fresh;
        var types = new HashSet<Type>();
        foreach (var list in fresh.Values) foreach (var t in list) types.Add(t);
        all = types;
        indexedAssemblies = assemblies.Length;
    }

    /// <summary>Only the engine and assemblies built on it can hold components.</summary>
    internal static bool SeesTheEngine(Assembly asm)
    {
        if (asm.IsDynamic) return false;
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        var name = engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies()) if (r.Name == name) return true;
        return false;
    }

    internal static IEnumerable<Type> TypesIn(Assembly asm) => TypesOf(asm);

    private static void Add(Dictionary<string, List<Type>> d, string key, Type t)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }

    /// <summary>
    /// Loads the game's own assemblies that nothing has touched yet: those the entry program
    /// references, and the Drenchfall*.dll files beside it (a reference the program's code never uses
    /// is left out of its metadata). The desktop backend is left alone: headless runs never load it.
    /// </summary>
    private static void LoadOurReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) if (a.GetName().Name is { } n) seen.Add(n);
        var queue = new Queue<Assembly>();
        var entry = Assembly.GetEntryAssembly();
        if (entry != null) queue.Enqueue(entry);
        try
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Drenchfall*.dll"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (IsDesktop(name) || !seen.Add(name)) continue;
                TryLoad(new AssemblyName(name), queue);
            }
        }
        catch (IOException) { }
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name == null || !r.Name.StartsWith("Drenchfall", StringComparison.Ordinal) || IsDesktop(r.Name) || !seen.Add(r.Name)) continue;
                TryLoad(r, queue);
            }
        }
    }

    private static bool IsDesktop(string name) => name.StartsWith("Drenchfall.Engine.Desktop", StringComparison.Ordinal);

    private static void TryLoad(AssemblyName name, Queue<Assembly> queue)
    {
        try { queue.Enqueue(Assembly.Load(name)); }
        catch (Exception e) when (e is IOException or BadImageFormatException) { /* not loadable here: it simply brings no types */ }
    }
}
