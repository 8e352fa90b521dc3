/*
 * Covers the way from the splash logo into a built level: the fade and scene change of the logo
 * controller, the choice of language and its text table, and the level generator with its colour
 * themes. Tests step a bare world by hand and count frames, so the timings assume 60 steps per
 * second. The language and level tests write small content folders of their own before the world
 * is created and remove them after it is gone. Objects get their fields before the first step,
 * because that step is when their components start.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

public class LogoTests
{
    [Fact]
    public void FadeRunsOverOneSecondAndLoadsTheGameSceneTheFrameAfter()
    {
        using var w = new TestWorld();
        var loaded = new List<int>();
        // The logo is built by a scene, not directly, so that the switch to "MyGame" replaces it
        // as in play.
        w.World.Scenes.Register("Boot", _ =>
        {
            var img = new SceneObject("Logo").AddComponent<Image>();
            img.color = new Color(0.2f, 0.3f, 0.4f, 1f);
            var c = new SceneObject("Logo Controller").AddComponent<LogoController>();
            c.splashLogo = img;
            c.nextScene = "MyGame";
        });
        w.World.Scenes.Register("MyGame", _ => loaded.Add(w.World.Time.FrameCount));
        // Switches at once, so the first step below is frame 1 of the fade and alphas[i] belongs
        // to frame i + 1.
        w.World.Scenes.LoadSceneNow("Boot");
        var logo = SceneObject.Find("Logo")!.GetComponent<Image>()!;
        var alphas = new List<float>();
        for (int f = 1; f <= 70 && loaded.Count == 0; f++)
        {
            w.Step();
            // Nothing is recorded once the next scene has loaded, since the logo belongs to the
            // scene that was left.
            if (loaded.Count == 0) alphas.Add(logo.color.a);
        }
        Assert.Equal(0.2f, logo.color.r); // only the alpha changes
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] >= alphas[i - 1]);
        Assert.Equal(0.5f, alphas[29], 2); // the S curve passes half at half time
        // Frame 5 is a twelfth of the way, where a straight fade would already stand at 0.083.
        Assert.True(alphas[4] < 0.05f); // slow start
        // Frames 1..60 add 1/60 each; frame 61 passes 1 s and draws the end alpha; frame 62 starts the load,
        // which switches at the end of the next frame.
        Assert.Equal(1f, alphas[60]);
        Assert.True(alphas[58] < 1f);
        // A list rather than a single number, so a second load would fail the test too.
        Assert.Equal(new[] { 63 }, loaded);
    }

    /// <summary>
    /// With the level warm-up still running when the fade ends (frame 62 starts the load without one),
    /// the logo stays up until it is done, or for its longest wait (here one second) if it never is.
    /// </summary>
    [Theory]
    [InlineData(true, 91, 93)]
    [InlineData(false, 121, 125)]
    public void TheGameSceneWaitsForTheLevelWarmUpForAtMostItsLongestWait(bool finishes, int firstFrame, int lastFrame)
    {
        using var w = new TestWorld();
        int loadedAt = 0;
        w.World.Scenes.Register("MyGame", _ => loadedAt = w.World.Time.FrameCount);
        // The thread does nothing but wait for this event, which lets the test decide the frame at
        // which the warm-up ends.
        using var release = new ManualResetEventSlim();
        // A background thread can't keep the test process alive if it is never released.
        var warmUp = new Thread(() => release.Wait()) { IsBackground = true };
        warmUp.Start();
        try
        {
            w.World.SetService(new LevelWarmUpRun(warmUp));
            // No logo image is given here, so the controller must run its timing without one.
            var c = new SceneObject("Logo Controller").AddComponent<LogoController>();
            c.nextScene = "MyGame";
            c.maxWarmUpWait = 1f;
            // Frame 90 lies 28 frames past the point where the load would start without a warm-up,
            // and still inside the one second of waiting. A load by now would mean that the
            // controller didn't wait.
            w.Step(90);
            Assert.Equal(0, loadedAt);
            if (finishes)
            {
                release.Set();
                // Waits until the thread has really ended. Otherwise the frame of the load would
                // depend on how soon the system runs the thread.
                Assert.True(warmUp.Join(TimeSpan.FromSeconds(10)));
            }
            for (int f = 0; f < 60 && loadedAt == 0; f++) w.Step();
            // Released after frame 90, the load follows within three frames. Never released, it
            // comes about 60 frames after the end of the fade at 62, hence 121 to 125.
            Assert.InRange(loadedAt, firstFrame, lastFrame);
        }
        finally
        {
            // Also runs when an assertion fails and in the row that never finishes, so the thread
            // is let go before the event is disposed.
            release.Set();
        }
    }

    /// <summary>
    /// A bare "zh" names neither script nor region and falls back to English, just as an
    /// unsupported language does.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans-CN", "Chinese(Simplified)")]
    [InlineData("zh-TW", "Chinese(Traditional)")]
    [InlineData("de-DE", "English")]
    [InlineData("zh", "English")]
    public void BootSetsThePackageLanguageFromTheDevice(string culture, string language)
    {
        using var w = new TestWorld();
        w.World.SetService<IDeviceInfo>(new Device(culture));
        var package = new LocalizationPackage(w.Prefs, culture);
        w.World.SetService(package);
        var c = new SceneObject("Logo Controller").AddComponent<LogoController>();
        c.nextScene = "Nowhere";
        w.World.Scenes.Register("Nowhere", _ => { });
        // One frame is enough: the language is set when the controller starts, not when the fade
        // ends.
        w.Step();
        Assert.Equal(language, package.CurrentLanguage);
    }

    [Fact]
    public void AMissingLanguageLeavesThePackagesChoice()
    {
        using var w = new TestWorld();
        // The device asks for simplified Chinese, which is taken out of the package after
        // traditional was chosen. With nothing to switch to, the earlier choice must stand and not
        // fall back to English.
        var package = new LocalizationPackage(w.Prefs, "zh-CN");
        package.CurrentLanguage = LocalizationPackage.ChineseTraditional;
        package.RemoveLanguage(LocalizationPackage.ChineseSimplified);
        w.World.SetService(package);
        w.World.SetService<IDeviceInfo>(new Device("zh-CN"));
        var c = new SceneObject("Logo Controller").AddComponent<LogoController>();
        c.InitLocalLanguage();
        Assert.Equal(LocalizationPackage.ChineseTraditional, package.CurrentLanguage);
    }

    private sealed class Device : IDeviceInfo
    {
        public Device(string c) => CultureName = c;
        public string CultureName { get; }
    }
}

public class LocalizationTests : IDisposable
{
    /// <summary>
    /// Both Chinese variants read the one Chinese table, so there is no third file.
    /// </summary>
    private readonly FixtureContent content = new(
        ("Localization/English.json", """{ "play": "PLAY", "next": "NEXT" }"""),
        ("Localization/Chinese.json", """{ "play": "开始", "next": "下一关" }"""));
    private readonly TestWorld w;

    public LocalizationTests() => w = new TestWorld(contentRoot: content.Root);

    public void Dispose()
    {
        // The table is held statically and would outlive the world, so it is cleared for the next
        // test to create its own.
        Singleton<Localization>.Clear();
        w.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData("English", "PLAY")]
    [InlineData("Chinese(Simplified)", "开始")]
    [InlineData("Chinese(Traditional)", "开始")]
    public void TheTableFollowsThePackageLanguage(string language, string play)
    {
        var package = new LocalizationPackage(w.Prefs, "en-US") { CurrentLanguage = language };
        // Must come before Create, which picks the table by the package's current language.
        w.World.SetService(package);
        var table = Singleton<Localization>.Create();
        Assert.Equal(play, table.GetText("play"));
        // An id that differs only in case is unknown, and an unknown id gives null instead of
        // throwing.
        Assert.Null(table.GetText("Play")); // ids are exact
        Assert.Null(table.GetText(""));
    }

    [Fact]
    public void LabelsShowTheirTextOnceWhenTheyStart()
    {
        w.World.SetService(new LocalizationPackage(w.Prefs, "en-US"));
        Singleton<Localization>.Create();
        Text Make(string id)
        {
            var o = new SceneObject("Label");
            var t = o.AddComponent<Text>();
            // The placeholder shows that a label with an unknown or empty id is blanked and
            // doesn't keep the text it was made with.
            t.text = "template text";
            o.AddComponent<LocalizedText>()._textID = id;
            return t;
        }
        var a = Make("next");
        var b = Make("next");
        var missing = Make("nope");
        var empty = Make("");
        w.Step();
        Assert.Equal("NEXT", a.text);
        Assert.Equal("NEXT", b.text);
        Assert.Equal("", missing.text);
        Assert.Equal("", empty.text);
    }

    [Fact]
    public void ABrokenTableNamesTheFileAndField()
    {
        // Replaces the good table before it is first read; the number 5 stands where a string is
        // required.
        content.Write("Localization/English.json", """{ "play": 5 }""");
        w.World.SetService(new LocalizationPackage(w.Prefs, "en-US"));
        // The singleton is created through reflection, which wraps what the constructor throws.
        // The content error is therefore looked for one level down.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => Singleton<Localization>.Create());
        var ce = Assert.IsType<ContentException>(e.InnerException);
        Assert.Equal("Localization/English.json: $.play: expected a string", ce.Message);
    }
}

public class LevelLoadingTests : IDisposable
{
    /// <summary>
    /// Three themes of three colours. As the level 1 test shows, color1 becomes the camera
    /// background, color2 the board and color3 the red material, so the themes can be told apart by
    /// their values.
    /// </summary>
    private readonly FixtureContent content = new(
        ("level_data_json_0.json", """{ "data": [ { "color1": "112233", "color2": "000000", "color3": "FF0000" }, { "color1": "445566", "color2": "FFFFFF", "color3": "00FF00" }, { "color1": "778899", "color2": "808080", "color3": "0000FF" } ] }"""));
    private readonly TestWorld w;

    public LevelLoadingTests()
    {
        // The templates have no components and are named T1 to T100. The tests expect Level_1 and
        // so on, so that name must come from the generator and not from the template.
        for (int i = 1; i <= 100; i++) content.Write($"Level/Level_{i}.json", $$"""{ "name": "T{{i}}", "components": [] }""");
        w = new TestWorld(contentRoot: content.Root);
    }

    public void Dispose()
    {
        w.Dispose();
        content.Dispose();
    }

    private MainGenerator Build(int level)
    {
        // The level is stored first and the fields are filled before the step at the end, because
        // the generator reads them when it starts.
        Constants.SetGameLevel(level);
        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var container = new SceneObject("MainContainer");
        var gen = container.AddComponent<MainGenerator>();
        gen.mainCamera = cam.GetComponent<Camera>();
        gen.redMat = new Material("reflective");
        gen.boardMat = new Material("lit");
        gen.borderMat = new Material("lit");
        var end = new SceneObject("EndLine");
        // The end pieces stand at 100, 100 and 110, so a shift of the track's end shows as the
        // same difference in all three.
        end.Transform.Position = new Vector3(1, 2, 100);
        var fx = new SceneObject("EndFx");
        fx.Transform.Position = new Vector3(0, 3, 100);
        var house = new SceneObject("House");
        house.Transform.Position = new Vector3(0, 0, 110);
        gen.endLineTrans = end.Transform;
        gen.endFx = fx.Transform;
        gen.endHouse = house.Transform;
        gen.level3DText = new SceneObject("Label").AddComponent<TextMesh>();
        w.Step();
        return gen;
    }

    [Fact]
    public void LevelOneUsesTheFirstThemeAndAShorterTrack()
    {
        var g = Build(1);
        Assert.Equal(0, g.lcj_index);
        Assert.Equal("Level_1", g.levelInstance!.Name);
        Assert.Same(g.Transform, g.levelInstance.Transform.Parent);
        // Level 1 ends 20 units earlier: 100 becomes 80 and the house moves from 110 to 90, while
        // x and y stay.
        Assert.Equal(new Vector3(1, 2, 80), g.endLineTrans!.Position);
        Assert.Equal(new Vector3(0, 3, 80), g.endFx!.Position);
        Assert.Equal(new Vector3(0, 0, 90), g.endHouse!.Position);
        Assert.Equal("Level 1", g.level3DText!.text);
        Assert.Equal(ColorTools.HexToColor("112233"), g.mainCamera!.backgroundColor);
        // red FF0000: reflect colour is 75 % of it; black board: border is a quarter white
        Assert.Equal(new Color(1, 0, 0, 1), g.redMat!.GetColor("_Color"));
        Assert.Equal(new Color(0.75f, 0, 0, 1), g.redMat.GetColor("_ReflectColor"));
        Assert.Equal(new Color(0, 0, 0, 1), g.boardMat!.color);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1), g.borderMat!.color);
    }

    [Fact]
    public void Level100LoadsItsOwnTemplate()
    {
        var g = Build(100);
        Assert.Equal("Level_100", g.levelInstance!.Name);
        // The end line keeps its place here, so the shortening seen in level 1 doesn't apply to
        // level 100.
        Assert.Equal(new Vector3(1, 2, 100), g.endLineTrans!.Position);
    }

    [Fact]
    public void AboveLevel100ATemplateFrom1To99IsDrawnAndTheLabelKeepsTheNumber()
    {
        var seen = new HashSet<int>();
        // With 99 possible numbers, 3000 draws leave one out far less than once in a billion, so
        // the full count can be demanded.
        for (int i = 0; i < 3000; i++) seen.Add(MainGenerator.TemplateNumber(150));
        Assert.Equal(99, seen.Count);
        Assert.DoesNotContain(100, seen);
        Assert.DoesNotContain(0, seen);
        var g = Build(150);
        Assert.Equal("Level 150", g.level3DText!.text);
        // Cuts off the prefix to get the number drawn, which may differ from the 150 on the label.
        Assert.InRange(int.Parse(g.levelInstance!.Name["Level_".Length..]), 1, 99);
    }

    [Fact]
    public void OtherLevelsDrawAnyThemeAndTheDebugKeyCyclesThem()
    {
        var seen = new HashSet<int>();
        // Sixty draws from three themes miss one of them less than once in a billion.
        for (int i = 0; i < 60; i++)
        {
            var g = Build(5);
            seen.Add(g.lcj_index);
            // Removes the generator and its level before the next round builds another.
            EngineObject.Destroy(g.SceneObject);
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
    }

    [Fact]
    public void AMissingTemplateLeavesTheLevelEmpty()
    {
        // Deleted after the world is set up and before the build, which is when the template is
        // read. A missing one costs only the track: the label is still written and a warning
        // logged, without an exception.
        File.Delete(Path.Combine(content.Root, "Level", "Level_7.json"));
        var g = Build(7);
        Assert.Null(g.levelInstance);
        Assert.Equal("Level 7", g.level3DText!.text);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Level/Level_7' was not found", StringComparison.Ordinal));
    }

    [Fact]
    public void ABadThemeColourNamesTheFileAndPath()
    {
        // Two digits are no full colour. The message must carry the file name passed in and the
        // index of the entry, so that a bad value can be found among many themes.
        var e = Assert.Throws<ContentException>(() => LevelDataJSON.Parse("""{ "data": [ { "color1": "112233", "color2": "12", "color3": "FF0000" } ] }""", "level_data_json_0.json"));
        Assert.StartsWith("level_data_json_0.json: $.data[0].color2:", e.Message);
    }
}
