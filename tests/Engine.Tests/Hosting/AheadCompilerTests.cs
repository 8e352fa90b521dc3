/*
 * Checks the pass that compiles methods before their first call: which methods it accepts, what it
 * counts and how it reports from its own thread. The Ac types are specimens, one for each kind of
 * method it has to tell apart. The proof that preparing works compares the JIT's compile count
 * around a first call, so it holds only while nothing else in the process has called AcPrepared or
 * AcUnprepared. The thread tests read the outcome from a log sink once the thread is joined.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Drenchfall.Engine.Tests.Hosting;

public abstract class AcShapes
{
    public abstract int Abstract();

    public T Generic<T>(T value) => value;

    /// <summary>
    /// Only its metadata is looked at; no test calls it, so the library need not exist where the
    /// tests run.
    /// </summary>
    [DllImport("libc", EntryPoint = "getpid")]
    public static extern int NativeCall();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Plain(int x) => x * 3 + 1;
}

public sealed class AcGeneric<T>
{
    public T? Held;

    public void Set(T value) => Held = value;
}

public delegate int AcDelegate(int x);

// Methods called only by the test that prepares them: their first call shows whether it compiled anything.
public sealed class AcPrepared
{
    private readonly int seed;

    public AcPrepared(int seed) => this.seed = seed;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public int Twice() => seed * 2;
}

public static class AcUnprepared
{
    /// <summary>
    /// Inlined, the body would be compiled along with the test method, the first call would add
    /// nothing to the count and the control would fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Thrice(int x) => x * 3;
}

public class AheadCompilerTests
{
    /// <summary>
    /// GetMethod finds nothing unless the flags name a visibility and also Instance or Static;
    /// DeclaredOnly keeps out what object declares.
    /// </summary>
    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    [Theory]
    [InlineData(typeof(AcShapes), "Abstract", false)]
    [InlineData(typeof(AcShapes), "Generic", false)]
    [InlineData(typeof(AcShapes), "NativeCall", false)]
    [InlineData(typeof(AcDelegate), "Invoke", false)]
    [InlineData(typeof(AcShapes), "Plain", true)]
    [InlineData(typeof(AcPrepared), "Twice", true)]
    public void Only_methods_with_a_body_of_their_own_and_no_type_arguments_are_compiled(Type type, string name, bool expected)
        => Assert.Equal(expected, AheadCompiler.CanPrepare(type.GetMethod(name, All)!));

    [Fact]
    public void A_prepared_method_compiles_nothing_on_its_first_call_and_an_unprepared_one_does()
    {
        var result = AheadCompiler.Run([typeof(AcPrepared)]);
        Assert.Equal((2, 0), (result.Prepared, result.Failed)); // the constructor and Twice

        // Counted for this thread alone, because tests running beside this one compile methods of
        // their own.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int twice = new AcPrepared(21).Twice();
        long preparedCompiles = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // The control shows that the counter does move; without it the zero above could come from
        // a counter that sees nothing.
        before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int thrice = AcUnprepared.Thrice(5);
        long unpreparedCompiles = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal((42, 15), (twice, thrice));
        Assert.Equal(0, preparedCompiles);
        Assert.True(unpreparedCompiles > 0, "the control method should have compiled on its first call");
    }

    [Fact]
    public void Generic_definitions_abstract_and_native_methods_are_passed_over_not_counted_as_failures()
    {
        // The open AcGeneric<> adds nothing and the closed one adds two: 2 + 0 + 2 + 0 = 4.
        var result = AheadCompiler.Run([typeof(AcShapes), typeof(AcGeneric<>), typeof(AcGeneric<int>), typeof(AcDelegate)]);
        // Plain and the constructor of AcShapes, Set and the constructor of AcGeneric<int>; all of the delegate is the runtime's
        Assert.Equal(0, result.Failed);
        Assert.Equal(4, result.Prepared);
    }

    [Fact]
    public void A_whole_assembly_compiles_without_a_failure()
    {
        var result = AheadCompiler.Run([typeof(AheadCompiler).Assembly]);
        Assert.Equal(0, result.Failed);
        // Zero failures would also come from a pass that skipped nearly everything, hence the
        // floor on the count.
        Assert.True(result.Prepared > 1000, $"only {result.Prepared} methods of the engine were compiled");
    }

    /// <summary>Holds the writing thread in its one line until let go, so the test can look at the thread alive.</summary>
    private sealed class HeldLog : ILogSink
    {
        public readonly MemoryLogSink Inner = new();
        public readonly ManualResetEventSlim Release = new();

        public void Write(LogLevel level, string message)
        {
            Inner.Write(level, message);
            // The line is recorded before the wait, and the wait has a limit so that a test
            // failing early does not hold the thread for good.
            Release.Wait(TimeSpan.FromSeconds(30));
        }
    }

    [Fact]
    public void A_fault_on_the_thread_becomes_one_warning_and_never_leaves_it()
    {
        var log = new HeldLog();
        var thread = AheadCompiler.Start([null!], log); // a list the pass cannot walk
        // Priority cannot be read from a thread that has ended, so both values are taken while the
        // sink still holds it and asserted after the release.
        var seen = (thread.IsBackground, thread.Priority); // the process never waits for it, and it yields to the game
        log.Release.Set();
        Assert.Equal((true, ThreadPriority.Lowest), seen);
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        var line = Assert.Single(log.Inner.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Ahead compiler stopped (NullReferenceException", line.Message);
    }

    [Fact]
    public void A_pass_on_the_thread_says_what_it_did_in_one_line()
    {
        var log = new MemoryLogSink();
        Assert.True(AheadCompiler.Start(AheadCompiler.EngineAssemblies, log).Join(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Matches(@"^Ahead compiler: compiled \d+ methods of the game's code ahead in \d+ ms \(0 could not be\)$", line.Message);
    }
}
