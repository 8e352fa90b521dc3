/*
 * Plays the game headlessly from the boot scene to the win or lose card, by touching the screen at
 * pixel positions and stepping the frames between. FixtureGame builds a throwaway content folder
 * and starts a host on it. Each test then loads "Boot", waits for the home screen, taps play, and
 * reads scene objects, views and saved progress. Screens are reached through static singletons
 * that outlive the host, so a game has to be disposed before the next one starts. The level scene
 * is reloaded for every run, and its new ContextManager is what tells one run from the next.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>
/// The game's real content with the level templates replaced by small fixtures (every other content
/// folder is linked in as it is), and a fresh data folder.
/// </summary>
public sealed class FixtureGame : IDisposable
{
    /// <summary>
    /// The random suffix gives every game its own folder, so nothing is left over from an earlier
    /// run and parallel test processes don't collide.
    /// </summary>
    public string ContentDir { get; } = Path.Combine(Path.GetTempPath(), "drenchfall-e2e-" + Guid.NewGuid().ToString("N"));
    public string DataDir { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// The cast works only while GameSetup registers DesktopVideoAds as the ad service; another
    /// implementation would make it throw.
    /// </summary>
    public DesktopVideoAds Ads => (DesktopVideoAds)Host.World.RequireService<IVideoAdService>();
    /// <summary>Addresses the game asked to open (never handed to the system in tests).</summary>
    public RecordingUrlOpener Opener { get; } = new();

    public FixtureGame(bool adsReady, params (int Level, string Fixture)[] levels) : this(adsReady, 540, 960, levels) { }

    public FixtureGame(bool adsReady, int width, int height, params (int Level, string Fixture)[] levels)
        : this("en-US", adsReady, width, height, levels) { }

    /// <summary>A game whose device speaks <paramref name="culture"/> (the boot picks the interface language from it).</summary>
    public FixtureGame(string culture, bool adsReady, int width, int height, params (int Level, string Fixture)[] levels)
    {
        // The data folder sits beside the content folder, not in it, so saved progress never mixes
        // with the linked content.
        DataDir = ContentDir + "-data";
        var real = ContentRoot.Find();
        Directory.CreateDirectory(ContentDir);
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            // "Level" must not be linked: the fixtures are copied into that folder below, and
            // through a link they would land in the real content.
            if (name == "Level") continue;
            var link = Path.Combine(ContentDir, name);
            // Folders and files need different link calls. Links make the set-up cheap, but
            // writing to an entry would change the real content.
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var levelDir = Path.Combine(ContentDir, "Level");
        Directory.CreateDirectory(levelDir);
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Levels");
        // The number sets the target name: (1, "Gap") copies Gap.json to Level_1.json. File.Copy
        // doesn't overwrite, so the same level number given twice throws.
        foreach (var (level, fixture) in levels)
            File.Copy(Path.Combine(fixtures, fixture + ".json"), Path.Combine(levelDir, $"Level_{level}.json"));
        // Preferences go to the fresh data folder instead of memory, so each game starts as a
        // first launch and its progress can be looked up on disk.
        Host = new HeadlessHost(new HeadlessOptions
        {
            ContentRoot = ContentDir,
            DataFolder = DataDir,
            InMemoryPreferences = false,
            UrlOpener = Opener,
            ScreenWidth = width,
            ScreenHeight = height,
            DeviceInfo = new FixedDeviceInfo(culture),
            Configure = w => GameSetup.Configure(w, new GameOptions { AdsReady = adsReady, AdSeconds = 1f }),
        });
    }

    /// <summary>
    /// Null until the level scene has made its manager, so use it only after WaitForHome. Each
    /// level load brings a new instance.
    /// </summary>
    public ContextManager Stack => Singleton<ContextManager>.Instance!;
    /// <summary>
    /// The name of the view type on top of the stack, such as "HomeView"; an empty stack makes it
    /// throw.
    /// </summary>
    public string Top => Stack.Peek()!.ViewType.Name;
    /// <summary>
    /// T has to be a component on the screen's own root object; otherwise the result is null
    /// despite the non-null return type.
    /// </summary>
    public T Screen<T>(UIType type) where T : Component => Singleton<UIManager>.Instance!.GetSingleUI(type).GetComponent<T>()!;

    /// <summary>Particles alive in the active copies of an effect placed at the scene root.</summary>
    public static int LiveParticles(string effect)
    {
        // Looks at scene roots only, by exact name, and skips copies that are switched off.
        // Particles of child systems count too: two active copies with 10 and 5 particles give 15.
        var scene = Engine.GameWorld.Current.Scenes.ActiveScene;
        var systems = new List<ParticleSystem>();
        int n = 0;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.Name != effect || !root.ActiveInHierarchy) continue;
            root.GetComponentsInChildren(systems, includeInactive: false);
            foreach (var ps in systems) n += ps.ParticleCount;
        }
        return n;
    }

    /// <summary>
    /// The middle of the component's rectangle in screen pixels, which is what Tap takes: x 100,
    /// width 200, y 50, height 80 gives (200, 90). The component must sit on an object with a
    /// RectTransform.
    /// </summary>
    public static Vector2 Centre(Component c)
    {
        var r = c.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>Runs until a fresh level scene shows its home screen.</summary>
    public HomeView WaitForHome(ContextManager? previous = null)
    {
        // The null test comes before Top, which would throw while "Boot" is still showing. A
        // reloaded level has the same scene name, so after a run pass the old manager as previous;
        // only a different instance then counts as the new level.
        Assert.True(Host.RunUntil(() => Host.World.Scenes.ActiveScene.Name == "MyGame" && Singleton<ContextManager>.Instance != null
            && !ReferenceEquals(Singleton<ContextManager>.Instance, previous) && Top == "HomeView", 10f), "the home screen never came");
        Host.StepSeconds(0.6f); // its enter animation
        return Screen<HomeView>(UIType.HomeView);
    }

    public void Dispose()
    {
        // The host goes first, then the static singletons it filled. Left set, they would let the
        // next game find this one's manager where it expects null.
        Host.Dispose();
        Singleton<UIManager>.Clear();
        Singleton<ContextManager>.Clear();
        Singleton<Localization>.Clear();
        // A recursive delete removes the links themselves and leaves the real content they point
        // to. The catch also covers a folder that is missing, since DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(ContentDir, true); } catch (IOException) { }
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Touch points are pixels on the default 540 by 960 screen, so x = 270 is the middle column.
/// </summary>
public class EndToEndTests
{
    [Fact]
    public void AFingerOnTheHomeScreenNeitherSpraysNorSteersBeforePlay()
    {
        using var g = new FixtureGame(adsReady: false, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        var player = SceneObject.Find("Player")!;
        var tank = player.GetComponent<PlayerWaterScript>()!;

        // Held and slid about on the open track between the level text and the play button.
        g.Host.Down(new Vector2(270, 330));
        g.Host.Step();
        // Two pixels a frame for 120 frames takes the finger to x = 510, still on the screen. That
        // is long enough for any spraying or steering to show in the exact comparisons below.
        for (int i = 1; i <= 120; i++)
        {
            g.Host.Move(new Vector2(270 + 2 * i, 330 + (i % 2)));
            g.Host.Step();
        }
        Assert.Equal(1f, tank.waterValue);
        Assert.False(tank.waterPs!.IsEmitting);
        Assert.Equal(0, tank.waterPs.ParticleCount);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        // The finger has to lift first, so that the tap on play is a touch of its own.
        g.Host.Up();
        g.Host.Step();

        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(0.5f);
        g.Host.Down(new Vector2(270, 330));
        g.Host.Step();
        // The same kind of slide, now during the run: 20 frames of 5 pixels, 100 pixels to the
        // right in all.
        for (int i = 1; i <= 20; i++)
        {
            g.Host.Move(new Vector2(270 + 5 * i, 330));
            g.Host.Step();
        }
        Assert.True(tank.waterValue < 1f, "the run's finger drains the tank");
        Assert.True(player.Transform.Position.X > 1f, "the run's finger steers");
    }

    [Fact]
    public void FromBootThroughAWonRunToTheNextLevel()
    {
        using var g = new FixtureGame(adsReady: false, (1, "Gap"), (2, "Wall"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        Assert.Equal("1", home.levelText!.text);
        Assert.Equal("2", home.nextLevelText!.text);
        Assert.Equal("0", home.coinText!.text);
        Assert.False(home.offlineMoneyView!.ActiveSelf); // first launch: no offline dialog
        var container = SceneObject.Find("MainContainer")!;
        Assert.NotNull(container.Transform.Find("Level_1"));
        Assert.Equal(0f, container.Transform.Position.Z);

        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.Equal("GameView", g.Top);
        g.Host.StepSeconds(1f);
        // The player stays where it is along the track and the container moves to negative z, so
        // distance run is read from the container.
        Assert.True(container.Transform.Position.Z < -5f, "the level scrolls towards the player");

        // The wall 20 units ahead leaves a gap on the right only: put the finger down on the play area,
        // slide it to the right, hold it there past the wall, then lift it.
        var player = SceneObject.Find("Player")!.GetComponent<PlayerController>()!;
        Assert.Equal(0f, player.Transform.Position.X);
        g.Host.Down(new Vector2(270, 400));
        g.Host.Step();
        // 40 frames of 5 pixels move the finger 200 pixels to x = 470. Stepping after each move
        // gives the player a series of small drags instead of one jump.
        for (int i = 1; i <= 40; i++)
        {
            g.Host.Move(new Vector2(270 + 5 * i, 400));
            g.Host.Step();
        }
        Assert.InRange(player.Transform.Position.X, 3f, 4.5f);
        // The wall starts 20 units ahead, so z below -24 means it has passed the player by about 4
        // units. Only then does the death check say anything about the gap.
        Assert.True(g.Host.RunUntil(() => container.Transform.Position.Z < -24f, 5f), "the level stopped before the wall");
        Assert.False(player.isPlayerDead, "the player steered through the gap");
        g.Host.Up();

        Assert.True(g.Host.RunUntil(() => FixtureGame.LiveParticles("Fireworks") > 0, 20f), "no fireworks at the end line");
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 3f), "the run was never won");
        var win = g.Screen<WinView>(UIType.WinView);
        Assert.Equal("LEVEL  1", win.levelText!.text);
        // Reading the text sooner would catch a number partway through the count.
        g.Host.StepSeconds(1.4f); // the reward counts up
        Assert.Equal("+100", win.moneyText!.text);
        Assert.Equal(100, Constants.GetMoneyCount());
        Assert.Equal(2, Constants.GetGameLevel());
        Assert.True(g.Host.Log!.Contains("Level 1 won"));
        Assert.False(player.isPlayerDead);

        // Kept before the tap, because the next level replaces it and WaitForHome needs the old
        // one to compare with.
        var stack = g.Stack;
        g.Host.StepSeconds(0.8f);
        g.Host.Tap(FixtureGame.Centre(win.playNextBtn!));
        var next = g.WaitForHome(stack);
        Assert.Equal("2", next.levelText!.text);
        Assert.Equal("100", next.coinText!.text);
        Assert.NotNull(SceneObject.Find("MainContainer")!.Transform.Find("Level_2"));
        // The log has each scene load and the run's end, in order.
        var lines = g.Host.Log!.Lines.Select(l => l.Message).Where(m => m.StartsWith("Scene '") || m.StartsWith("Level 1 ")).ToList();
        Assert.Equal(new[] { "Scene 'Boot' loaded", "Scene 'MyGame' loaded", "Level 1 won", "Scene 'MyGame' loaded" }, lines);

        // The progress survived in the data folder.
        Assert.True(File.Exists(Path.Combine(g.DataDir, "analytics.jsonl")));
        var events = File.ReadAllText(Path.Combine(g.DataDir, "analytics.jsonl"));
        Assert.Contains("Level 1 Completed", events);
        Assert.Contains("Level_1_Done", events);
    }

    [Fact]
    public void ALostRunCreditsAQuarterAndPlaysTheSameLevelAgain()
    {
        // Ads are ready here on purpose: the empty list of shown ads below then comes from the
        // level rule, not from a lack of ads.
        using var g = new FixtureGame(adsReady: true, (1, "Wall"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        // No finger goes down after this tap, so the octopus runs straight into the wall.
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => FixtureGame.LiveParticles("WaterExplosion") > 0, 10f), "no splash where the octopus hit the wall");
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 3f), "the run was never lost");
        var lose = g.Screen<LoseView>(UIType.LoseView);
        Assert.Equal("LEVEL  1", lose.levelText!.text);
        // A won level 1 pays 100, so a quarter is 25. The level number stays at 1.
        Assert.Equal("+25", lose.moneyText!.text);
        Assert.Equal(25, Constants.GetMoneyCount());
        Assert.Equal(1, Constants.GetGameLevel());
        Assert.True(g.Host.Log!.Contains("Level 1 lost"));
        Assert.Empty(g.Ads.Shown); // level 1: no interstitial
        var player = SceneObject.Find("Player")!.GetComponent<PlayerController>()!;
        Assert.True(player.isPlayerDead);
        Assert.False(player.octuposModel!.ActiveSelf);
        // its blob shadow goes with it: no shadow left lying under nothing behind the lose card
        Assert.False(player.Transform.Find("Shadow")!.SceneObject.ActiveSelf);

        var stack = g.Stack;
        g.Host.Tap(FixtureGame.Centre(lose.playNextBtn!)); // too early: the button waits 0.7 s
        g.Host.Step();
        // The same manager is still in place, so the early tap loaded nothing.
        Assert.Same(stack, g.Stack);
        g.Host.StepSeconds(0.8f);
        g.Host.Tap(FixtureGame.Centre(lose.playNextBtn!));
        var again = g.WaitForHome(stack);
        Assert.Equal("1", again.levelText!.text);
        Assert.Equal("25", again.coinText!.text);

        g.Host.Tap(FixtureGame.Centre(again.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 10f), "the second run was never lost");
        // The second loss adds another 25 to the 25 already saved, which also shows that the coins
        // outlast the scene reload.
        Assert.Equal(50, Constants.GetMoneyCount());
        Assert.Equal(2, Constants.GetGamePlayedTimes());
    }
}
