/*
 * Exercises a log sink that queues lines for a writer thread and passes them to a console sink as
 * well. Flush, an Error line and Dispose also get waiting lines into the file, and the tests tell
 * these routes apart by blocking the writer through the OnWake and OnWrite hooks. A blocked writer
 * has to be released before its sink can be closed, so the order of hold, write, release and
 * Dispose matters. Each test has a temporary folder of its own, removed afterwards.
 */
namespace Drenchfall.Engine.Tests.Hosting;

/// <summary>The file log writes on its own thread: in order, everything by the close, nothing lost to a crash, and no fault of the disk thrown at the caller.</summary>
public class FileLogSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenchfall-logsink-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink console = new();

    private string LogFile => Path.Combine(folder, FileLogSink.FileName);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made does
        // not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The file as it is now, while the sink still has it open.</summary>
    private string[] ReadLines()
    {
        // The sink has the file open for writing, and on Windows a reader that does not share
        // writing is turned away.
        using var fs = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        // The text ends with a line break; dropping the empty piece after it makes the array
        // length the number of lines.
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// The thread number stands at index 7, right after "thread ", where the order check picks it
    /// out; it must stay a single digit.
    /// </summary>
    private static string[] Texts(int thread, int lines)
    {
        var texts = new string[lines];
        for (int i = 0; i < lines; i++) texts[i] = $"thread {thread} line {i}";
        return texts;
    }

    [Fact]
    public void Lines_from_several_threads_reach_the_file_and_the_console_in_the_order_they_came_even_past_a_stuck_writer()
    {
        const int threads = 4, lines = 1500; // 6,000 lines: the ring of 1,024 grows while the writer is held
        var sink = new FileLogSink(folder, console: console);
        var release = new ManualResetEventSlim(false);
        var writers = new List<string>();
        sink.OnWrite = t =>
        {
            // Locked because the thread that calls Dispose may write too, not just the writer
            // thread.
            lock (writers) writers.Add(t.Name ?? "");
            release.Wait();
        };
        var texts = new string[threads][];
        for (int k = 0; k < threads; k++) texts[k] = Texts(k, lines);
        var running = new Thread[threads];
        for (int k = 0; k < threads; k++)
        {
            // A copy per turn: the lambda would otherwise share k with the loop, and a thread
            // starting late would read another thread's number, or 4, which is past the end of
            // texts.
            int id = k;
            running[k] = new Thread(() => { foreach (var t in texts[id]) sink.Write(LogLevel.Info, t); });
            running[k].Start();
        }
        // The callers are joined while the writer is still held, so this would hang if Write ever
        // waited for the disk on an Info line.
        foreach (var t in running) t.Join();
        release.Set();
        sink.Dispose();

        var file = File.ReadAllLines(LogFile);
        Assert.Equal(threads * lines, file.Length);
        Assert.Equal(threads * lines, console.Lines.Count);
        // Holds, for each thread, the number of the line expected from it next.
        var next = new int[threads];
        for (int i = 0; i < file.Length; i++)
        {
            // each thread's lines in its own order, and the file in the console's order
            var message = console.Lines[i].Message;
            Assert.EndsWith("[Info] " + message, file[i]);
            int k = message[7] - '0';
            Assert.Equal(texts[k][next[k]++], message);
        }
        Assert.Equal(0, sink.LinesDropped);
        Assert.Equal("Log writer", writers[0]); // the first lines were written off the callers' threads
    }

    [Fact]
    public void Flush_and_the_close_write_every_waiting_line_and_an_error_is_on_disk_when_written()
    {
        var sink = new FileLogSink(folder, console: console);
        var hold = new ManualResetEventSlim(false);
        var held = new ManualResetEventSlim(false);
        sink.OnWake = () =>
        {
            held.Set();
            hold.Wait(); // the writer thread never gets to write: what reaches the file is the callers' doing
        };
        sink.Write(LogLevel.Info, "wakes the writer, which is then held");
        // Waits until the writer is inside the hook; only then is it certain that it writes none
        // of the lines below.
        Assert.True(held.Wait(5000));
        sink.Write(LogLevel.Info, "waits in the ring");
        // With the writer held, the line can reach the file only if Flush writes it on the calling
        // thread.
        sink.Flush();
        Assert.EndsWith("[Info] waits in the ring", ReadLines().Last());

        sink.Write(LogLevel.Warning, "a warning waits too");
        // Writing the error also brings out the warning queued before it, so the file keeps its
        // order: this makes four lines, and the last words five.
        sink.Write(LogLevel.Error, "an error does not");
        Assert.EndsWith("[Error] an error does not", ReadLines().Last());

        sink.Write(LogLevel.Info, "last words");
        // Closed from a second thread, because a Dispose that waits for the writer, if called
        // here, would never let the test get to hold.Set.
        var closing = new Thread(sink.Dispose);
        closing.Start();
        hold.Set();
        closing.Join();
        Assert.EndsWith("[Info] last words", File.ReadAllLines(LogFile).Last());
        Assert.Equal(5, File.ReadAllLines(LogFile).Length);

        // A line after the close must not throw and still reaches the console.
        sink.Write(LogLevel.Info, "after the close");
        Assert.Equal("after the close", console.Lines.Last().Message);
    }

    [Fact]
    public void A_line_handed_over_once_warm_allocates_nothing()
    {
        using var sink = new FileLogSink(folder, console: console);
        const string line = "Level 7 won";
        // The warm-up lets buffers grow and first calls compile before measuring; the constant
        // text keeps string building out of the count. These 200 lines and the 500 measured make
        // the 700 in the file.
        for (int i = 0; i < 200; i++) sink.Write(LogLevel.Info, line);
        sink.Flush();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) sink.Write(LogLevel.Info, line);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        sink.Flush();
        Assert.Equal(700, ReadLines().Length);
    }

    /// <summary>
    /// Both overloads throw, so the fault occurs whether the bytes arrive as an array or as a span.
    /// </summary>
    private sealed class FailingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_counted_and_said_once_and_the_console_keeps_every_line()
    {
        using var sink = new FileLogSink(folder, null, console, _ => new FailingStream());
        for (int round = 0; round < 3; round++)
        {
            sink.Write(LogLevel.Info, $"round {round}");
            sink.Write(LogLevel.Error, $"round {round} error"); // waits for its write: it must not throw either
            sink.Flush();
        }
        // The failure is counted once over three rounds, while the lines missing from the file add
        // up: 3 rounds of 2 lines are 6.
        Assert.Equal(1, sink.WriteFailures);
        Assert.Equal(6, sink.LinesNotInFile);
        var said = console.Lines.Where(l => l.Message.Contains("cannot be written", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        Assert.Equal(LogLevel.Error, said[0].Level);
        Assert.Contains(FileLogSink.FileName, said[0].Message);
        Assert.Contains("No space left on device", said[0].Message);
        // The prefix leaves out the sink's own notice, which is on the console as well.
        Assert.Equal(6, console.Lines.Count(l => l.Message.StartsWith("round ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_process_that_dies_of_an_uncaught_exception_leaves_its_last_line_and_the_exception_in_the_file()
    {
        // The crash needs a process of its own, since an uncaught exception here would end the
        // test run.
        using var child = TestProcess.Start("log-crash", folder);
        // The output is drained before waiting for the exit, because a child blocked on a full
        // pipe would not end.
        child.StandardOutput.ReadToEnd();
        child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(20_000), "the child did not end");
        // The exception is logged but not swallowed: the process must still end as a failure.
        Assert.NotEqual(0, child.ExitCode);
        var text = File.ReadAllText(LogFile);
        Assert.Contains("[Info] a line just before the crash", text);
        Assert.Contains("[Error] The game stopped on an error nobody caught: System.InvalidOperationException: the tank burst", text);
    }

    [Fact]
    public void A_scene_switch_writes_the_lines_of_the_scene_it_leaves()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, LogToFile = true });
        var sink = (FileLogSink)host.World.LogSink;
        var hold = new ManualResetEventSlim(false);
        // Holding the writer leaves the scene switch as the one thing that can bring the line to
        // the file.
        sink.OnWake = () => hold.Wait();
        try
        {
            host.World.Scenes.Register("Next", _ => { });
            Log.Info("the old scene's last line");
            host.World.Scenes.LoadSceneNow("Next");
            Assert.Contains(ReadLines(), l => l.EndsWith("[Info] the old scene's last line", StringComparison.Ordinal));
        }
        finally
        {
            // Released before the using closes the host, as closing the log must not find its
            // writer still held.
            hold.Set();
        }
    }
}
