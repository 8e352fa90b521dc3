/*
 * Checks the game's real screen templates against the code that drives them: which fields they
 * bind, which child names and click methods they carry, and how they behave over time. The
 * constructor builds a canvas and registers an ad service, and Make loads a template by path and
 * places a copy under that canvas. A test then enters the view or steps the shared world w frame
 * by frame and reads the result. Times in the tests are counted in steps of 1/60 s, so 60 steps
 * are one second.
 */
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The game's own screen templates load, bind every field the code reads and work when entered.</summary>
public class ScreenTemplateTests : IDisposable
{
    /// <summary>
    /// The content root is passed so that Resources.Load finds the shipped templates; a template
    /// edited there can therefore break these tests without any change in code.
    /// </summary>
    private readonly TestWorld w = new(contentRoot: ContentRoot.Find());
    private readonly Transform canvas;

    public ScreenTemplateTests()
    {
        var c = new SceneObject("Canvas");
        c.AddComponent<Canvas>();
        canvas = c.Transform;
        w.World.SetService<IVideoAdService>(new DesktopVideoAds(true));
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Fails with an assertion if the path loads nothing. A template that loads but lacks T on its
    /// root object gets past this method, because the null-forgiving operator hides it, and shows
    /// up as a null reference at the caller's first use.
    /// </summary>
    private T Make<T>(string path) where T : Component
    {
        var template = Resources.Load<SceneObject>(path);
        Assert.NotNull(template);
        var o = SceneObject.Instantiate(template!, canvas);
        return o.GetComponent<T>()!;
    }

    [Fact]
    public void HomeScreenBindsItsPartsAndItsButtons()
    {
        var h = Make<HomeView>("View/HomeView");
        Assert.NotNull(h.tapPlayBtn);
        Assert.NotNull(h.levelText);
        Assert.NotNull(h.nextLevelText);
        Assert.NotNull(h.coinText);
        Assert.NotNull(h.diamondText);
        Assert.NotNull(h.slidePlayImg);
        Assert.NotNull(h.collectCoinViewTemplate);
        Assert.False(h.offlineMoneyView!.ActiveSelf);
        // The two labels are looked up by child name, not through bound fields, so renaming
        // ValueText or MoneyText in the template breaks the lookup even though the buttons stay
        // bound.
        foreach (var b in new[] { h.volumeBtn!, h.recoverBtn!, h.offlineBtn! })
        {
            Assert.NotNull(b.Transform.Find("ValueText")?.SceneObject.GetComponent<Text>());
            Assert.NotNull(b.Transform.Find("MoneyText")?.SceneObject.GetComponent<Text>());
        }
        foreach (var p in new[] { "MoneyText", "CollectBtn/MoneyText", "FiveFoldBtn/MoneyText" })
            Assert.NotNull(h.offlineMoneyView.Transform.Find(p)?.SceneObject.GetComponent<Text>());
        var burst = h.collectCoinViewTemplate!.GetComponent<CollectEffectScript>()!;
        Assert.NotNull(burst.endPointTrans);
        // Stored before OnEnter, because entering is what copies the balance to the label. With
        // 120 in the store the label must read "120"; nothing refreshes it here afterwards.
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 120);
        h.OnEnter(new HomeViewContext());
        Assert.Equal("120", h.coinText!.text);
        Assert.Equal("Lv.1", h.volumeBtn!.Transform.Find("ValueText")!.SceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ButtonsToScreensNotInTheBuildStayHidden()
    {
        var h = Make<HomeView>("View/HomeView");
        foreach (var (button, screen) in new[] { ("SettingsBtn", "View/SettingsView"), ("LevelSelectBtn", "View/TestLevelView"), ("ShopBtn", "View/ShopCanvas") })
        {
            var o = h.Transform.Find(button)!.SceneObject;
            Assert.Equal(screen, o.GetComponent<ShowWhenResource>()!.resourcePath);
            // Compares the button with whatever the content holds at the moment, so the test stays
            // valid when one of these screens is added or removed: a template that loads demands a
            // visible button, a missing one a hidden button.
            Assert.Equal(Resources.Load<SceneObject>(screen) != null, o.ActiveSelf);
        }

        // A button whose screen exists shows.
        var b = new SceneObject("B");
        // Switched off before the component is added, so that resourcePath is already set when
        // SetActive(true) makes the component decide. Object C follows the same order with a path
        // that does not load.
        b.SetActive(false);
        b.AddComponent<ShowWhenResource>().resourcePath = "View/WinView";
        b.SetActive(true);
        Assert.True(b.ActiveSelf);
        var c = new SceneObject("C");
        c.SetActive(false);
        c.AddComponent<ShowWhenResource>().resourcePath = "View/NoSuchView";
        c.SetActive(true);
        Assert.False(c.ActiveSelf);
    }

    [Fact]
    public void ThePlayHintGlides350UnitsRightAndBackEachSecond()
    {
        var h = Make<HomeView>("View/HomeView");
        var knob = h.slidePlayImg!.SceneObject.GetComponent<RectTransform>()!;
        float start = knob.anchoredPosition.X;
        h.OnEnter(new HomeViewContext());
        // The extremes are tracked over 240 frames, which is 4 s or two full trips, so an
        // overshoot between the sampled turning points is caught too. Frame index 59 is the 60th
        // step, hence exactly 1 s.
        float min = start, max = start;
        for (int f = 0; f < 240; f++)
        {
            w.Step();
            min = MathF.Min(min, knob.anchoredPosition.X);
            max = MathF.Max(max, knob.anchoredPosition.X);
            if (f == 59) Assert.Equal(start + 350f, knob.anchoredPosition.X, 0.5f); // 1 s: the far end
            if (f == 119) Assert.Equal(start, knob.anchoredPosition.X, 0.5f);       // 2 s: back home
        }
        Assert.Equal(start, min, 0.01f);
        Assert.Equal(start + 350f, max, 0.5f);
    }

    [Fact]
    public void AWideWindowMovesTheHomeScreenPartsAndBringsThemBack()
    {
        var h = Make<HomeView>("View/HomeView");
        var canvasComp = canvas.SceneObject.GetComponent<Canvas>()!;
        // The scaler reacts during a step, so each change of window size below is followed by one
        // w.Step() before anything is read.
        canvas.SceneObject.AddComponent<CanvasShapeScaler>();
        var play = h.SceneObject.Transform.Find("PlayArea")!.SceneObject.GetComponent<RectTransform>()!;
        var uprightAnchor = play.anchorMin;
        w.Step();
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), canvasComp.referenceResolution);

        w.World.ScreenWidth = 1280;
        w.World.ScreenHeight = 720;
        w.Step();
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), canvasComp.referenceResolution);
        Assert.Equal(new System.Numerics.Vector2(1, 0), play.anchorMin); // the play column moves to the right edge
        Assert.Equal(new System.Numerics.Vector2(700, 1080), play.sizeDelta);
        // Both sides of the window scale by 2/3 (1280/1920 and 720/1080), so 700 units become
        // about 467 pixels. A column flush with the right edge would start near 813, well beyond
        // the middle at 640.
        var rect = play.GetScreenRect();
        Assert.True(rect.x > 640, $"the play column starts right of the middle (at {rect.x})");
        Assert.True(rect.y >= 0 && rect.y + rect.height <= 720.5f, "and fits the window's height");

        // Half of 1080x1920, so the window is upright again. The anchors and size must return to
        // their upright values, which proves that the wide layout does not overwrite them for
        // good.
        w.World.ScreenWidth = 540;
        w.World.ScreenHeight = 960;
        w.Step();
        Assert.Equal(uprightAnchor, play.anchorMin);
        Assert.Equal(new System.Numerics.Vector2(1080, 0), play.sizeDelta); // upright it spans the whole height again
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1), play.anchorMax);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), canvasComp.referenceResolution);
    }

    [Fact]
    public void ResultAndInLevelScreensBindTheirParts()
    {
        var g = Make<GameView>("View/GameView");
        Assert.NotNull(g.progressImg);
        Assert.NotNull(g.waterProgressImg);
        Assert.NotNull(g.waterEmptyImg);
        Assert.NotNull(g.coinText);
        Assert.NotNull(g.scoreText);
        Assert.Equal(ImageType.Filled, g.progressImg!.type);
        var win = Make<WinView>("View/WinView");
        Assert.NotNull(win.playNextBtn);
        Assert.NotNull(win.playNextText);
        Assert.NotNull(win.moneyText);
        Assert.NotNull(win.levelText);
        var lose = Make<LoseView>("View/LoseView");
        Assert.NotNull(lose.playNextBtn);
        Assert.NotNull(lose.bestScoreText);
        // Exactly one call is wired to the button; a duplicate entry in the template would run the
        // action twice for one tap. The target is compared by name, so renaming TapPlayNext or
        // TapPlayAgain has to be matched in the template.
        Assert.Single(win.playNextBtn!.onClick.calls);
        Assert.Equal("TapPlayNext", win.playNextBtn.onClick.calls[0].method);
        Assert.Equal("TapPlayAgain", lose.playNextBtn!.onClick.calls[0].method);
    }

    [Fact]
    public void CoinBurstFliesToTheCounterAndRemovesItself()
    {
        var h = Make<HomeView>("View/HomeView");
        w.Step();
        var copy = SceneObject.Instantiate(h.collectCoinViewTemplate!, h.Transform.Parent);
        copy.SetActive(true);
        var burst = copy.GetComponent<CollectEffectScript>()!;
        bool called = false;
        burst.StartCollectEffect(0, () => called = true);
        burst.StartCollectEffect(0, () => throw new InvalidOperationException("a second burst must be ignored"));
        // The second start must add no coins: twelve is one burst, and the callback that throws
        // would fail the test if it ever ran.
        Assert.Equal(12, burst.coinGoList.Count);
        // After 60 steps the burst is still in flight, and by step 62 it has called back and
        // destroyed its own object. The two steps of slack allow for the frame on which the end is
        // noticed.
        w.Step(60);
        Assert.False(called);
        Assert.True(copy.IsLive);
        w.Step(2);
        Assert.True(called);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void ABurstWithNoCoinsStillCallsBackAndGoes()
    {
        var o = new SceneObject("Burst");
        o.Transform.SetParent(canvas);
        var burst = o.AddComponent<CollectEffectScript>();
        burst.coinCount = 0;
        // A counter instead of a flag, so that a callback made twice fails as well. Even with no
        // coins the call comes after the same second or so and not at once, which callers waiting
        // for it can count on.
        int calls = 0;
        burst.StartCollectEffect(1, () => calls++);
        w.Step(60);
        Assert.Equal(0, calls);
        w.Step(2);
        Assert.Equal(1, calls);
        Assert.True(o.IsDestroyed);
    }
}
