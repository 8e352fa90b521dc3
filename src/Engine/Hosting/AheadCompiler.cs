using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Drenchfall.Engine;

/// <summary>
/// Compiles the methods of the game's own assemblies on a background thread while the logo shows, so
/// that the first call of a piece's, a screen's or the physics' code in the first seconds of play does
/// not stop the game thread for the compiler. Only what can be compiled without knowing its type
/// arguments is: generic definitions, abstract methods and native entry points are passed over. A
/// method the runtime refuses is counted, not logged one by one; nothing that happens here reaches the
/// game, and the thread is simply abandoned if the process exits first.
/// </summary>
public static class AheadCompiler
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>What one pass did: methods compiled (or found compiled), methods the runtime refused, and its length.</summary>
    public readonly record struct Result(int Prepared, int Failed, double Milliseconds)
    {
        public override string ToString() => $"compiled {Prepared} methods of the game's code ahead in {Milliseconds:0} ms ({Failed} could not be)";
    }

    /// <summary>The engine and the physics library it runs (whose types the game never sees).</summary>
    public static Assembly[] EngineAssemblies => [typeof(AheadCompiler).Assembly, typeof(Jitter2.World).Assembly];

    /// <summary>Starts a pass over <paramref name="assemblies"/> on a background thread of low priority; its one line goes to <paramref name="log"/>.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentNullException.ThrowIfNull(log);
        var thread = new Thread(() =>
        {
            try
            {
                log.Write(LogLevel.Info, $"Ahead compiler: {Run(assemblies)}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // never worth ending the game for: each method still compiles itself on its first call
                log.Write(LogLevel.Warning, $"Ahead compiler stopped ({e.GetType().Name}: {e.Message}); the rest compiles on first use");
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Ahead compiler",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every method and constructor of <paramref name="assemblies"/> that can be compiled alone, on the calling thread.</summary>
    public static Result Run(IReadOnlyList<Assembly> assemblies)
    {
        var clock = Stopwatch.StartNew();
        int prepared = 0, failed = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types; // the types that did load are still worth compiling; the others count as failed
            }
            foreach (var type in types) PrepareType(type, ref prepared, ref failed);
        }
        return new Result(prepared, failed, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Compiles the methods and constructors <paramref name="types"/> declare (not nested types'), on the calling thread.</summary>
    internal static Result Run(IEnumerable<Type> types)
    {
        var clock = Stopwatch.StartNew();
        int prepared = 0, failed = 0;
        foreach (var type in types) PrepareType(type, ref prepared, ref failed);
        return new Result(prepared, failed, clock.Elapsed.TotalMilliseconds);
    }

    private static void PrepareType(Type? type, ref int prepared, ref int failed)
    {
        if (type == null)
        {
            failed++;
            return;
        }
        if (type.ContainsGenericParameters) return;
        foreach (var method in type.GetMethods(Declared)) Prepare(method, ref prepared, ref failed);
        foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor, ref prepared, ref failed);
    }

    /// <summary>Whether <paramref name="method"/> has a body of its own that compiles without type arguments.</summary>
    public static bool CanPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false; // [DllImport] and the externs generated stubs call
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false; // delegates' Invoke and the like
        // a [LibraryImport] stub is generated code around a native call: left to its first call, as the native binding is
        return !method.IsDefined(typeof(System.Runtime.InteropServices.LibraryImportAttribute), inherit: false);
    }

    private static void Prepare(MethodBase method, ref int prepared, ref int failed)
    {
        if (!CanPrepare(method)) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            prepared++;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failed++;
        }
    }
}
