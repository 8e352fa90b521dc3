using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Binds every raylib entry point when the window opens. The runtime binds a native function the
/// first time it is called, and that first call allocates managed memory: without this, the first
/// frame of play that scissors a gauge or draws the water jet (the first use of its native calls)
/// allocated where every other frame of play draws 0 bytes. The binding (about 750 entry points,
/// some 0.1 s) runs on a thread of its own while the logo shows, so the window's first frames do not wait.
/// </summary>
internal static class NativePrelink
{
    /// <summary>Binds on a background thread, saying what it did to <paramref name="log"/>; a native call made meanwhile binds itself as before.</summary>
    public static void Start(ILogSink log) => new Thread(() =>
    {
        try
        {
            var (bound, missing, ms) = All();
            log.Write(LogLevel.Debug, $"Bound {bound} raylib entry points in {ms:0.#} ms ({missing} missing from the native library)");
        }
        catch (Exception e)
        {
            // never worth ending the game for: each call still binds itself the first time
            log.Write(LogLevel.Warning, $"Binding the raylib entry points ahead failed ({e.GetType().Name}: {e.Message}); the first use of each may allocate");
        }
    })
    { IsBackground = true, Name = "Native prelink", Priority = ThreadPriority.BelowNormal }.Start();

    /// <summary>Binds the entry points of raylib and rlgl; returns how many were bound, how many are missing from the native library, and the milliseconds it took.</summary>
    public static (int Bound, int Missing, double Ms) All()
    {
        var clock = Stopwatch.StartNew();
        int bound = 0, missing = 0;
        foreach (var type in new[] { typeof(Raylib), typeof(Rlgl) })
        {
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(m);
                    bound++;
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
                {
                    missing++; // a function this build of raylib lacks: only a call to it would fail, as it would have anyway
                }
            }
        }
        return (bound, missing, clock.Elapsed.TotalMilliseconds);
    }
}
