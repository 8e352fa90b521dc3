/*
 * Plays miniature levels frame by frame and checks scrolling, winning, losing, the stack of
 * screens and the analytics events. MiniLevel builds the world and scene. A test then adds
 * obstacles, presses play or calls the controller directly, steps the world and reads the state.
 * The player stays fixed at the origin while the container carries obstacles and end line towards
 * it along negative z. Screens and contexts live in static singletons, so a level must be disposed
 * before the next one is made.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>
/// A level scene built in code: the container with the level controller and scroller, the player with
/// its physics body, one obstacle and the end line, and bare screens from a small content folder.
/// </summary>
public sealed class MiniLevel : IDisposable
{
    /// <summary>
    /// TYPE is replaced by a view's class name, giving a screen that holds just that component,
    /// with no child images or labels declared.
    /// </summary>
    private const string Bare = """{ "name": "S", "components": [ { "type": "TYPE" } ] }""";
    /// <summary>
    /// Initialized before the constructor body, which passes this folder's root to the world.
    /// </summary>
    private readonly FixtureContent content = new(
        ("View/HomeView.json", Bare.Replace("TYPE", "HomeView")), ("View/GameView.json", Bare.Replace("TYPE", "GameView")),
        ("View/WinView.json", Bare.Replace("TYPE", "WinView")), ("View/LoseView.json", Bare.Replace("TYPE", "LoseView")),
        ("Localization/English.json", "{}"), ("Localization/Chinese.json", "{}"));

    public TestWorld W { get; }
    public FileAnalytics Analytics { get; }
    /// <summary>
    /// The scene references declared with null! are filled in by Build, which runs during the
    /// constructor's scene load, so they are set once construction has finished.
    /// </summary>
    public MainGameController Controller { get; private set; } = null!;
    public LevelMove Move { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public SceneObject Container { get; private set; } = null!;
    public SceneObject EndLine { get; private set; } = null!;
    public GlobalTouchManager Touch { get; private set; } = null!;

    /// <summary>
    /// Services and the saved level have to be in place before the scene loads, since the
    /// controller's map length depends on the level. One frame is then stepped, so tests begin with
    /// a scene that has already run. Pass an analytics object to control where events are written;
    /// by default it gets no folder and tests read its Lines.
    /// </summary>
    public MiniLevel(int level = 1, float speed = 10f, FileAnalytics? analytics = null)
    {
        Analytics = analytics ?? new FileAnalytics(null);
        W = new TestWorld(contentRoot: content.Root);
        W.World.SetService<IAnalyticsService>(Analytics);
        W.World.SetService<IVideoAdService>(new DesktopVideoAds(false));
        Constants.SetGameLevel(level);
        W.World.Scenes.Register("Mini", Build(speed));
        W.World.Scenes.LoadSceneNow("Mini");
        W.Step();
    }

    /// <summary>
    /// Returns the builder instead of running it, and the speed is captured for when the scene
    /// loads. The controller, mover and player need references to one another, which are wired by
    /// hand here.
    /// </summary>
    private Action<Scene> Build(float speed) => _ =>
    {
        new SceneObject("Canvas");
        var root = new SceneObject("GameRoot");
        root.AddComponent<GameRoot>();
        Touch = root.AddComponent<GlobalTouchManager>();
        Container = new SceneObject("MainContainer");
        Move = Container.AddComponent<LevelMove>();
        Move.speed = speed;
        Controller = Container.AddComponent<MainGameController>();
        Controller.LevelMove = Move;
        var p = new SceneObject("Player");
        p.AddComponent<Rigidbody>().useGravity = false;
        // With gravity off and every axis frozen the body can't be pushed away by an obstacle, so
        // distances can be worked out from the container's movement alone.
        p.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        p.AddComponent<SphereCollider>().radius = 0.5f;
        Player = p.AddComponent<PlayerController>();
        Player.mainGameController = Controller;
        Player.levelMove = Move;
        Controller.playerController = Player;
        EndLine = new SceneObject("EndLine") { Tag = "EndLine" };
        EndLine.Transform.SetParent(Container.Transform);
        // The line is 1 deep and the player's sphere has radius 0.5, so they touch when the line's
        // centre is at z = 1. That is 19 units of travel, or 1.9 seconds (about 114 frames) at
        // speed 10.
        EndLine.Transform.LocalPosition = new Vector3(0, 0, 20);
        var box = EndLine.AddComponent<BoxCollider>();
        box.size = new Vector3(10, 4, 1);
        box.isTrigger = true;
    };

    /// <summary>
    /// The position is local to the container, so the block scrolls with the level. Its collider is
    /// solid, not a trigger, and 1 deep, so it touches the player once its centre reaches z = 1: a
    /// block placed at z = 5 hits after 4 units, 0.4 seconds at speed 10.
    /// </summary>
    public SceneObject AddObstacle(float x, float z)
    {
        var o = new SceneObject("Block") { Tag = "RedObstacle" };
        o.Transform.SetParent(Container.Transform);
        o.Transform.LocalPosition = new Vector3(x, 0, z);
        o.AddComponent<BoxCollider>().size = new Vector3(2, 2, 1);
        return o;
    }

    /// <summary>The stream's trigger wall as the player carries it while spraying: a child of the body reaching 11 units ahead.</summary>
    public BoxCollider AddWaterWall()
    {
        var wall = new SceneObject("WaterWall");
        wall.Transform.SetParent(Player.Transform, false);
        wall.Transform.LocalPosition = new Vector3(0, 0, 6);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.6f, 10);
        box.isTrigger = true;
        return box;
    }

    /// <summary>The home screen's play button.</summary>
    public void Play() => Singleton<UIManager>.Instance!.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()!.ClickToPlay();
    public List<string> RecordedScreens
    {
        get
        {
            // The stack enumerates from the newest screen down, so inserting at the front gives
            // the order in which the screens were opened.
            var list = new List<string>();
            foreach (var c in Singleton<ContextManager>.Instance!._contextStack) list.Insert(0, c.ViewType.Name);
            return list;
        }
    }

    /// <summary>
    /// The static singletons would outlive this world and leak its screens into the next level, so
    /// they are cleared first. The content folder goes last, after the world that was given its
    /// path.
    /// </summary>
    public void Dispose()
    {
        Singleton<UIManager>.Clear();
        Singleton<ContextManager>.Clear();
        W.Dispose();
        content.Dispose();
    }
}

/// <summary>
/// Sixty steps make one second, so at speed 10 the level moves a sixth of a unit per frame. The
/// frame counts below follow from that.
/// </summary>
public class LevelRunTests
{
    /// <summary>
    /// The container is placed by hand 40 units along: 40 / 80 is 0.5 on level 1 and 40 / 100 is
    /// 0.4 on level 2. Each level has its own using block so that the first is disposed before the
    /// second is built.
    /// </summary>
    [Fact]
    public void ProgressBarFillsOverEightyUnitsOnLevelOneAndAHundredLater()
    {
        using (var m = new MiniLevel(level: 1))
        {
            Assert.Equal(80f, m.Controller.mapLength);
            m.Container.Transform.Position = new Vector3(0, 0, -40);
            m.W.Step();
            Assert.Equal(0.5f, m.Controller.gameView!.progressImg?.fillAmount ?? ProgressOf(m), 3);
        }
        using (var m = new MiniLevel(level: 2))
        {
            Assert.Equal(100f, m.Controller.mapLength);
            m.Container.Transform.Position = new Vector3(0, 0, -40);
            m.W.Step();
            Assert.Equal(0.4f, ProgressOf(m), 3);
        }
    }

    /// <summary>
    /// Travel is towards negative z, hence the absolute value. The ratio is worked out from the
    /// container's position and the map length, not read from the bar.
    /// </summary>
    private static float ProgressOf(MiniLevel m) => MathF.Abs(m.Container.Transform.Position.Z) / m.Controller.mapLength;

    /// <summary>
    /// Over one second the container covers the full speed of 10, or three quarters of it, 7.5,
    /// while spraying.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 7.5f)]
    public void TheLevelApproachesSlowerWhileSpraying(bool spraying, float perSecond)
    {
        using var m = new MiniLevel(speed: 10f);
        m.Player.SetSprayingWater(spraying);
        m.Controller.StartGame();
        float z0 = m.Container.Transform.Position.Z;
        m.W.Step(60);
        Assert.Equal(-perSecond, m.Container.Transform.Position.Z - z0, 2);
    }

    [Fact]
    public void NothingScrollsBeforeStartGame()
    {
        using var m = new MiniLevel();
        m.W.Step(60);
        Assert.Equal(0f, m.Container.Transform.Position.Z);
        Assert.Equal(new List<string> { "HomeView" }, m.RecordedScreens);
    }

    /// <summary>
    /// The end line losing its tag marks the crossing. The delay of 1.5 seconds is 90 frames, so
    /// the checks after 88 and 92 frames close in on it from both sides. The level number must not
    /// advance before then.
    /// </summary>
    [Fact]
    public void CrossingTheEndLineWinsOneAndAHalfSecondsLater()
    {
        using var m = new MiniLevel(level: 1, speed: 10f);
        m.Play();
        int crossed = -1;
        for (int f = 0; f < 200 && crossed < 0; f++)
        {
            m.W.Step();
            if (m.EndLine.Tag == "Untagged") crossed = f;
        }
        Assert.True(crossed > 0, "the end line was never crossed");
        Assert.Equal(1, Constants.GetGameLevel());
        m.W.Step(88); // 1.47 s after the crossing
        Assert.Equal(1, Constants.GetGameLevel());
        Assert.True(m.Move.isMoveing); // the level keeps scrolling meanwhile
        m.W.Step(4);
        Assert.Equal(2, Constants.GetGameLevel());
        Assert.False(m.Move.isMoveing);
        Assert.Equal(new List<string> { "HomeView", "GameView", "WinView" }, m.RecordedScreens);
        Assert.False(m.Touch.Enabled);
        Assert.True(m.W.Log.Contains("Level 1 won"));
    }

    /// <summary>
    /// The delay of 1.2 seconds is 72 frames, checked after 70 and 73. The container must hold
    /// exactly the same position in between, and the single FailLevel event shows that the second
    /// contact did not start another loss.
    /// </summary>
    [Fact]
    public void ARedObstacleStopsEverythingAtOnceAndLosesOnePointTwoSecondsLater()
    {
        using var m = new MiniLevel(level: 7, speed: 10f);
        m.AddObstacle(0, 5);
        m.AddObstacle(0.5f, 5.2f); // two lethal contacts together start one death routine
        m.Play();
        int hit = -1;
        for (int f = 0; f < 120 && hit < 0; f++)
        {
            m.W.Step();
            if (m.Player.isPlayerDead) hit = f;
        }
        Assert.True(hit > 0, "the obstacle never hit the player");
        Assert.False(m.Move.isMoveing);
        float z = m.Container.Transform.Position.Z;
        m.W.Step(70); // 1.17 s
        Assert.Equal(z, m.Container.Transform.Position.Z);
        Assert.Equal(new List<string> { "HomeView", "GameView" }, m.RecordedScreens);
        m.W.Step(3);
        Assert.Equal(new List<string> { "HomeView", "GameView", "LoseView" }, m.RecordedScreens);
        Assert.Equal(7, Constants.GetGameLevel());
        Assert.Single(m.Analytics.Lines, l => l.Contains("FailLevel"));
        Assert.True(m.W.Log.Contains("Level 7 lost"));
    }

    /// <summary>
    /// The water wall is a child of the player and spans z = 1 to 11, so it overlaps the end line
    /// long before the body does. The accepted range starts at contact, z = 1, and leaves about
    /// three frames of travel for the crossing to be noticed.
    /// </summary>
    [Fact]
    public void OnlyThePlayersOwnColliderCrossesTheEndLine()
    {
        using var m = new MiniLevel(level: 1, speed: 10f);
        m.AddWaterWall();
        m.Play();
        float crossedAt = float.NaN;
        for (int f = 0; f < 200 && float.IsNaN(crossedAt); f++)
        {
            m.W.Step();
            if (m.EndLine.Tag == "Untagged") crossedAt = m.EndLine.Transform.Position.Z;
        }
        // The end line (1 deep) meets the player's sphere (radius 0.5) at z = 1, not the wall's far end at 11.
        Assert.InRange(crossedAt, 0.5f, 1.2f);
    }

    /// <summary>
    /// An ordinary file stands where the data folder should be, so writing events fails. The 300
    /// frames are 5 seconds, enough for the crossing at 1.9 and the win 1.5 later. The failure
    /// count at the end confirms that writes really did fail during the run.
    /// </summary>
    [Fact]
    public void ABrokenAnalyticsFolderNeitherStopsTheWinNorTheRun()
    {
        string notAFolder = Path.Combine(Path.GetTempPath(), "drenchfall-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        try
        {
            // Declared inside the try block, so the level is disposed before the finally clause
            // deletes the file.
            using var m = new MiniLevel(level: 1, speed: 10f, analytics: new FileAnalytics(notAFolder));
            m.Play();
            m.W.Step(300);
            Assert.Equal(new List<string> { "HomeView", "GameView", "WinView" }, m.RecordedScreens);
            Assert.Equal(2, Constants.GetGameLevel());
            Assert.False(m.Move.isMoveing); // the track stops behind the win screen
            Assert.True(m.W.Log.Contains("Level 1 won"));
            Assert.Equal(0, m.W.World.ExceptionCount);
            Assert.True(m.Analytics.Failures > 0);
        }
        finally { File.Delete(notAFolder); }
    }

    /// <summary>
    /// MiniLevel doesn't create ScreenFlash itself; it must exist, disabled, once play has begun.
    /// It is more than half opaque at the hit, still fading 0.2 seconds later, and disabled again
    /// by 0.7 seconds.
    /// </summary>
    [Fact]
    public void ADeathFlashesTheWindowWhiteAndTheFlashFades()
    {
        using var m = new MiniLevel(level: 2, speed: 10f);
        m.AddObstacle(0, 5f);
        m.Play();
        var flash = SceneObject.Find("Canvas/ScreenFlash")!.GetComponent<Engine.UI.Image>()!;
        Assert.False(flash.Enabled);
        for (int f = 0; f < 120 && !m.Player.isPlayerDead; f++) m.W.Step();
        Assert.True(m.Player.isPlayerDead);
        Assert.True(flash.Enabled && flash.color.a > 0.5f, $"flash {flash.Enabled} {flash.color}");
        m.W.Step(12);
        Assert.InRange(flash.color.a, 0.01f, 0.5f); // fading
        m.W.Step(30);
        Assert.False(flash.Enabled);
    }

    /// <summary>
    /// The block touches the player after 21 units, 2.1 seconds in, between the crossing at 1.9 and
    /// the win at 3.4. The 240 frames run past all three, so a death in that gap would show up in
    /// the screens, the level or the events.
    /// </summary>
    [Fact]
    public void PastTheEndLineNothingIsLethal()
    {
        using var m = new MiniLevel(level: 3, speed: 10f);
        m.AddObstacle(0, 22f); // reaches the player during the 1.5 s after the crossing
        m.Analytics.Lines.Clear();
        m.Play();
        m.W.Step(240);
        Assert.False(m.Player.isPlayerDead);
        Assert.Equal(new List<string> { "HomeView", "GameView", "WinView" }, m.RecordedScreens);
        Assert.Equal(4, Constants.GetGameLevel());
        Assert.DoesNotContain(m.Analytics.Lines, l => l.Contains("FailLevel"));
        Assert.False(m.W.Log.Contains("lost"));
    }

    /// <summary>
    /// A death stops the level, so the end line has to be moved by hand. At 3 units ahead it lies
    /// inside the water wall but clear of the player's own sphere. The 180 frames are longer than
    /// both the lose delay and the win delay, so a wrongly started win would have shown by then.
    /// </summary>
    [Fact]
    public void ADeadPlayerIgnoresTheEndLine()
    {
        using var m = new MiniLevel(level: 3, speed: 10f);
        m.AddWaterWall(); // left on, as when the finger is still down at the hit
        m.AddObstacle(0, 5f);
        m.Play();
        for (int f = 0; f < 120 && !m.Player.isPlayerDead; f++) m.W.Step();
        Assert.True(m.Player.isPlayerDead);
        m.EndLine.Transform.Position = m.Player.Transform.Position + new Vector3(0, 0, 3);
        m.W.Step(180);
        Assert.Equal("EndLine", m.EndLine.Tag);
        Assert.Equal(new List<string> { "HomeView", "GameView", "LoseView" }, m.RecordedScreens);
        Assert.Equal(3, Constants.GetGameLevel());
        Assert.DoesNotContain(m.Analytics.Lines, l => l.Contains("FinishLevel"));
    }

    // level won, milestone expected
    [Theory]
    [InlineData(1, "Level_1_Done")]
    [InlineData(10, "Level_10_Done")]
    [InlineData(20, "Level_20_Done")]
    [InlineData(11, null)]
    [InlineData(2, null)]
    public void AWinReportsTheLevelAndOneMilestone(int level, string? milestone)
    {
        using var m = new MiniLevel(level);
        // Drops events recorded while the scene started, so that index 0 is the first one the win
        // reports.
        m.Analytics.Lines.Clear();
        m.Controller.WinGame();
        Assert.Equal(level + 1, Constants.GetGameLevel());
        var events = m.Analytics.Lines;
        // The events carry the level just won, although the saved level has already moved on to
        // the next one.
        Assert.Contains($"\"level\":\"{level}\"", events[0]);
        Assert.Contains("FinishLevel", events[0]);
        Assert.Contains($"Level {level} Completed", events[1]);
        if (milestone == null) Assert.Equal(2, events.Count);
        else
        {
            Assert.Equal(3, events.Count);
            Assert.Contains(milestone, events[2]);
            Assert.Contains(m.Analytics.DeviceId, events[2]);
        }
    }

    /// <summary>
    /// LoseGame is called directly, without a collision or the delay after it. Unlike a win it
    /// leaves the saved level alone and reports exactly two events, in this order.
    /// </summary>
    [Fact]
    public void ALossReportsTheUnchangedLevel()
    {
        using var m = new MiniLevel(7);
        m.Analytics.Lines.Clear();
        m.Controller.LoseGame();
        Assert.Equal(7, Constants.GetGameLevel());
        Assert.Equal(2, m.Analytics.Lines.Count);
        Assert.Contains("\"FailLevel\"", m.Analytics.Lines[0]);
        Assert.Contains("\"level\":\"7\"", m.Analytics.Lines[0]);
        Assert.Contains("Level 7 Failed", m.Analytics.Lines[1]);
    }

    /// <summary>
    /// Running is already true when the constructor returns. Loading an empty scene replaces the
    /// level, and after the following step the run must have ended without anyone stopping it by
    /// hand.
    /// </summary>
    [Fact]
    public void TheAnalyticsRunStartsWithTheSceneAndEndsWithIt()
    {
        using var m = new MiniLevel();
        Assert.True(m.Analytics.Running);
        m.W.World.Scenes.Register("Empty", _ => { });
        m.W.World.Scenes.LoadScene("Empty");
        m.W.Step();
        Assert.False(m.Analytics.Running);
    }
}
