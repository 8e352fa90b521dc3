namespace Drenchfall.Testing;

/// <summary>
/// Counts what the current thread allocates between <see cref="Open"/> and <see cref="Close"/>. When a
/// garbage collection pauses the process inside the window while the thread allocates (a collection
/// started by another test, say), the runtime's per-thread count can move by up to one allocation
/// block, several KB that no code allocated; such a window says so instead of giving a number, and
/// the test measures another.
/// </summary>
internal readonly struct AllocationWindow
{
    private readonly int collections;
    private readonly TimeSpan paused;
    private readonly long bytes;

    private AllocationWindow(int collections, TimeSpan paused, long bytes)
    {
        this.collections = collections;
        this.paused = paused;
        this.bytes = bytes;
    }

    public static AllocationWindow Open() => new(GC.CollectionCount(0), GC.GetTotalPauseDuration(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>The bytes the thread allocated since <see cref="Open"/>, or null when a collection fell inside the window.</summary>
    public long? Close()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (GC.CollectionCount(0) != collections || GC.GetTotalPauseDuration() != paused) return null;
        return now - bytes;
    }

    /// <summary>
    /// The bytes one run of <paramref name="step"/> allocates, from the first run without a collection
    /// in it (each run of the step must be like the others); fails when every one of many runs had one.
    /// </summary>
    public static long Measure(Action step, int tries = 20)
    {
        for (int i = 0; i < tries; i++)
        {
            var w = Open();
            step();
            if (w.Close() is { } b) return b;
        }
        throw new InvalidOperationException($"a garbage collection fell inside each of {tries} runs: nothing could be measured");
    }
}
