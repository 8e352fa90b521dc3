using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Sends what the native library reports (a shader's compiler text, a file it could not load, a
/// window that failed) to the game's log, so it lands in the log file and not only on the console.
/// </summary>
internal static unsafe class NativeLog
{
    private static bool installed;
    private static int quiet;

    /// <summary>
    /// While the returned scope lasts, the native library's messages are debug lines: for a call whose
    /// failure the caller reports in its own words (opening the sound device).
    /// </summary>
    public static QuietScope Quiet()
    {
        Interlocked.Increment(ref quiet);
        return new QuietScope();
    }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref quiet);
    }

    /// <summary>Routes the native library's messages of warning level and above into <see cref="Log"/>.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args)).TrimEnd();
            if (Volatile.Read(ref quiet) > 0) level = (int)TraceLogLevel.Debug;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error("Native: " + text);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning("Native: " + text);
                    break;
                default:
                    Log.Debug("Native: " + text);
                    break;
            }
        }
        catch (Exception)
        {
            // an exception must never cross back into native code; the message is lost, the game goes on
        }
    }
}
