/*
 * Checks that repeated shop visits leave nothing behind in a headless game. The test opens the
 * shop once, closes it, and counts the scene's roots and the level's transforms. It then compares
 * the heap after 10 visits with the heap after 100 more, and both counts with the ones taken at
 * the start.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Runs alone: the managed heap it measures is the whole process's.</summary>
[CollectionDefinition("Process memory", DisableParallelization = true)]
public sealed class ProcessMemoryCollection { }

/// <summary>Many visits to the shop in a row.</summary>
[Collection("Process memory")]
public sealed class ShopVisitsTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions
    {
        Seed = 5,
        Configure = w => GameSetup.Configure(w, new GameOptions { AdsReady = true, AdSeconds = 0.5f }),
    });
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public ShopVisitsTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        host.Dispose();
        Singleton<UIManager>.Clear();
        Singleton<ContextManager>.Clear();
        Singleton<Localization>.Clear();
    }

    /// <summary>
    /// Looked up through the main camera on each use, so it works only once Open has loaded the
    /// scene.
    /// </summary>
    private CameraShopSwitcher Switcher => Camera.main!.GetComponent<CameraShopSwitcher>()!;

    private void Open()
    {
        host.LoadScene("MyGame");
        host.StepSeconds(0.7f);
        Switcher.ShowShopView();
        host.Step(2);
    }

    [Fact]
    public void Opening_and_closing_the_shop_100_times_keeps_memory_flat_and_the_level_whole()
    {
        Open();
        var scene = host.World.Scenes.ActiveScene;
        Switcher.HideShopView();
        host.Step(2);
        // Counted after a first visit, so whatever that visit creates and keeps is already part of
        // the baseline.
        int roots = scene.RootCount;
        int levelParts = CountTree(Switcher.mainContainerGo!.Transform);
        long Cycle(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Switcher.ShowShopView();
                host.Step(2);
                Switcher.shopCanvasGo!.GetComponent<ShopView2>()!.ClickClose();
                host.Step(2);
            }
            // The second collection reclaims objects that the first could only queue for
            // finalization.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(true);
        }
        // Ten visits come first so that one-time allocations fall before the baseline.
        long warm = Cycle(10);
        long after = Cycle(100);
        output.WriteLine($"managed heap after 10 visits: {warm} bytes; after 100 more: {after} bytes ({after - warm:+#;-#;0})");
        Assert.Equal(roots, scene.RootCount);
        Assert.Equal(levelParts, CountTree(Switcher.mainContainerGo.Transform));
        Assert.True(Switcher.playerGo!.ActiveSelf);
        Assert.True(after - warm < 2_000_000, $"managed memory grew by {after - warm} bytes over 100 visits (from {warm})");
    }

    private static int CountTree(Transform t)
    {
        // The node counts itself: a leaf gives 1, a parent with two leaves gives 3.
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }
}
