/*
 * Tests the stack of screens: pushing and popping contexts on ContextManager, and the scene
 * objects that UIManager makes under the canvas and hands back for each UIType. The screens come
 * from small JSON templates whose views write their notifications to one static list, and most
 * tests compare that list, in order, with what they expect. Each test gets its own world and
 * canvas, then calls MakeStack, which already enters the home screen, so expected lists begin with
 * "HomeView.Enter". The singletons are static and outlive a test, so Dispose empties them.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>A screen that records the notifications it receives.</summary>
public sealed class RecordingView : BaseView
{
    /// <summary>
    /// Static because the engine builds the views from templates, so a test has no instance to ask.
    /// The test class's constructor empties it, or entries would carry over from one test to the
    /// next.
    /// </summary>
    public static readonly List<string> Calls = new();
    public override void OnEnter(BaseContext c) => Calls.Add($"{Name}.Enter");
    public override void OnExit(BaseContext c) => Calls.Add($"{Name}.Exit");
    public override void OnPause(BaseContext c) => Calls.Add($"{Name}.Pause");
    public override void OnResume(BaseContext c) => Calls.Add($"{Name}.Resume");
}

/// <summary>A screen that records when it wakes.</summary>
public sealed class WakingView : BaseView
{
    /// <summary>
    /// Writes to the same list as RecordingView, so one list shows whether a preloaded screen has
    /// woken.
    /// </summary>
    protected override void Awake() => RecordingView.Calls.Add($"{Name}.Awake");
}

public class ScreenStackTests : IDisposable
{
    /// <summary>
    /// Only LoseView wakes with a record, and TestLevelView has no template on purpose: the test of
    /// a missing template depends on that.
    /// </summary>
    private readonly FixtureContent content = new(
        ("View/HomeView.json", Screen), ("View/GameView.json", Screen), ("View/WinView.json", Screen), ("View/SettingsView.json", Screen),
        ("View/LoseView.json", """{ "name": "Template", "components": [ { "type": "WakingView" } ] }"""));
    private readonly TestWorld w;
    private readonly SceneObject canvas;

    private const string Screen = """{ "name": "Template", "components": [ { "type": "RecordingView" } ] }""";

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one. The canvas must
    /// exist before MakeStack, whose home screen is placed under it.
    /// </summary>
    public ScreenStackTests()
    {
        RecordingView.Calls.Clear();
        w = new TestWorld(contentRoot: content.Root);
        canvas = new SceneObject("Canvas");
    }

    public void Dispose()
    {
        Singleton<UIManager>.Clear();
        Singleton<ContextManager>.Clear();
        w.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// The order matters: creating the ContextManager enters the home screen at once, and that
    /// screen's object comes from UIManager. The returned stack holds one entry.
    /// </summary>
    private static ContextManager MakeStack()
    {
        Singleton<UIManager>.Create();
        return Singleton<ContextManager>.Create();
    }

    [Theory]
    [InlineData("View/HomeView", "HomeView")]
    [InlineData("View/Sub/WinView", "WinView")]
    [InlineData("NoSlash", "NoSlash")]
    public void NameIsThePartAfterTheLastSlash(string path, string name)
    {
        var t = new UIType(path);
        Assert.Equal(name, t.Name);
        Assert.Equal($"path : {path} name : {name}", t.ToString());
    }

    [Fact]
    public void CreatingTheStackEntersOnlyTheHomeScreenUnderTheCanvas()
    {
        // Placed before the stack is made, since it is the making of the stack that clears the
        // canvas.
        var stale = new SceneObject("DesignTimeScreen");
        stale.Transform.SetParent(canvas.Transform);
        var stack = MakeStack();
        Assert.Equal(new[] { "HomeView.Enter" }, RecordingView.Calls);
        var home = Singleton<UIManager>.Instance!.GetSingleUI(UIType.HomeView);
        Assert.Same(canvas.Transform, home.Transform.Parent);
        Assert.Equal("HomeView", home.Name);
        Assert.Equal(1, stack.Count);
        w.Step();
        Assert.True(stale.IsDestroyed); // screens placed under the canvas never survive
    }

    [Fact]
    public void PushPausesTheTopAndPopResumesIt()
    {
        var stack = MakeStack();
        stack.Push(new GameViewContext());
        stack.Push(new WinViewContext());
        stack.Pop();
        stack.Pop();
        // Each push pauses the old top before entering the new one; each pop exits the top before
        // resuming the one below.
        Assert.Equal(new[] { "HomeView.Enter", "HomeView.Pause", "GameView.Enter", "GameView.Pause", "WinView.Enter",
            "WinView.Exit", "GameView.Resume", "GameView.Exit", "HomeView.Resume" }, RecordingView.Calls);
    }

    [Fact]
    public void PoppingTheLastCallsExitOnlyAndAnEmptyStackCallsNothing()
    {
        var stack = MakeStack();
        stack.Pop();
        Assert.Equal(new[] { "HomeView.Enter", "HomeView.Exit" }, RecordingView.Calls);
        stack.Pop();
        // Still the two calls from before: popping an empty stack neither throws nor notifies.
        Assert.Equal(2, RecordingView.Calls.Count);
        stack.Push(new SettingsViewContext());
        Assert.Equal("SettingsView.Enter", RecordingView.Calls[^1]); // empty stack: only the enter
        Assert.Equal(3, RecordingView.Calls.Count);
    }

    [Fact]
    public void PushingTheSameTypeAgainPausesAndEntersTheSameObject()
    {
        var stack = MakeStack();
        var ui = Singleton<UIManager>.Instance!;
        var before = ui.GetSingleUI(UIType.HomeView);
        stack.Push(new HomeViewContext());
        Assert.Equal(new[] { "HomeView.Enter", "HomeView.Pause", "HomeView.Enter" }, RecordingView.Calls);
        Assert.Same(before, ui.GetSingleUI(UIType.HomeView));
        // One UIType has one object, so the second push adds no child to the canvas.
        Assert.Single(canvas.Transform.Children());
    }

    [Fact]
    public void ADestroyedScreenIsMadeAgain()
    {
        MakeStack();
        var ui = Singleton<UIManager>.Instance!;
        var first = ui.GetSingleUI(UIType.GameView);
        Assert.Same(first, ui.GetSingleUI(UIType.GameView));
        EngineObject.Destroy(first);
        w.Step();
        var second = ui.GetSingleUI(UIType.GameView);
        Assert.NotSame(first, second);
        Assert.True(second.IsLive);
        // The dictionary's entry for the destroyed screen has been replaced, so later calls get
        // the new one.
        Assert.Same(second, ui._UIDict[UIType.GameView]);
    }

    [Fact]
    public void APreloadedScreenSleepsUntilItsFirstUseAndIsTheOneUsed()
    {
        MakeStack();
        var ui = Singleton<UIManager>.Instance!;
        ui.Preload(UIType.LoseView);
        // The second call must not make a second copy, which Assert.Single checks below.
        ui.Preload(UIType.LoseView);
        var made = canvas.Transform.Children().Select(t => t.SceneObject).Where(o => o.Name == "LoseView").ToList();
        var ready = Assert.Single(made);
        Assert.False(ready.ActiveSelf);
        Assert.DoesNotContain("LoseView.Awake", RecordingView.Calls);

        var screen = ui.GetSingleUI(UIType.LoseView);
        Assert.Same(ready, screen);
        Assert.True(screen.ActiveInHierarchy);
        Assert.Equal(1, RecordingView.Calls.Count(c => c == "LoseView.Awake"));
        Assert.Same(screen, ui.GetSingleUI(UIType.LoseView));
    }

    [Fact]
    public void PreloadingAScreenWithoutATemplateDoesNothingAndItsUseStillFails()
    {
        MakeStack();
        var ui = Singleton<UIManager>.Instance!;
        // Counted after MakeStack, so the home screen is already included.
        int children = canvas.Transform.ChildCount;
        ui.Preload(UIType.TestLevelView);
        Assert.Equal(children, canvas.Transform.ChildCount);
        var e = Assert.Throws<ContentException>(() => ui.GetSingleUI(UIType.TestLevelView));
        Assert.Contains("View/TestLevelView", e.Message);
    }

    [Fact]
    public void SingletonIsEmptyBeforeCreateAndReplacedByASecondCreate()
    {
        Singleton<Probe>.Clear();
        Assert.Null(Singleton<Probe>.Instance);
        var a = Singleton<Probe>.Create();
        var b = Singleton<Probe>.Create();
        Assert.NotSame(a, b);
        Assert.Same(b, Singleton<Probe>.Instance);
    }

    /// <summary>
    /// The private constructor makes the test cover that Create can build a type that offers no
    /// public one.
    /// </summary>
    private sealed class Probe { private Probe() { } }

    [Fact]
    public void AddOrReplaceReturnsTheDictionary()
    {
        var d = new Dictionary<string, int>();
        // The second call meets a key already present, where Dictionary.Add would throw; here 2
        // replaces 1.
        Assert.Same(d, d.AddOrReplace("a", 1).AddOrReplace("a", 2));
        Assert.Equal(2, d["a"]);
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Copies the direct children into a new list, leaving out deeper descendants; it is empty when
    /// there are none.
    /// </summary>
    public static List<Transform> Children(this Transform t)
    {
        var list = new List<Transform>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i));
        return list;
    }
}
