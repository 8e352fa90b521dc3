using System.Runtime.InteropServices;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Holds back what native code writes straight to the process's standard error while a call runs
/// (the system sound library prints dozens of lines when there is no sound card). The text goes to a
/// temporary file and then to the game's log as debug lines, so the console stays readable and
/// nothing is lost. Where the descriptors cannot be moved (Windows, or a call that fails) it does
/// nothing and the text reaches the console as before.
/// </summary>
internal sealed partial class StderrCapture : IDisposable
{
    private const int StdErr = 2;
    private readonly int saved = -1;
    private readonly string? file;
    private readonly string source;

    private StderrCapture(string source, int saved, string? file)
    {
        this.source = source;
        this.saved = saved;
        this.file = file;
    }

    /// <summary>Starts holding back standard error; dispose to put it back and log what was held.</summary>
    public static StderrCapture Start(string source)
    {
        if (OperatingSystem.IsWindows()) return new StderrCapture(source, -1, null);
        string? path = null;
        try
        {
            path = Path.Combine(Path.GetTempPath(), "drenchfall-stderr-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            using (File.Create(path)) { }
            Console.Error.Flush();
            int target = Open(path, 1 /* O_WRONLY */);
            if (target < 0) { File.Delete(path); return new StderrCapture(source, -1, null); }
            int saved = Dup(StdErr);
            if (saved < 0 || Dup2(target, StdErr) < 0)
            {
                Close(target);
                if (saved >= 0) Close(saved);
                File.Delete(path);
                return new StderrCapture(source, -1, null);
            }
            Close(target);
            return new StderrCapture(source, saved, path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            if (path != null) TryDelete(path);
            return new StderrCapture(source, -1, null);
        }
    }

    /// <summary>Lines held back (after <see cref="Dispose"/>).</summary>
    public int HeldLines { get; private set; }

    public void Dispose()
    {
        if (saved < 0 || file == null) return;
        Dup2(saved, StdErr);
        Close(saved);
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                if (line.Length == 0) continue;
                HeldLines++;
                Log.Debug(source + ": " + line);
            }
        }
        catch (IOException) { }
        TryDelete(file);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
