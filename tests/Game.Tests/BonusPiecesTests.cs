/*
 * Checks the parts of the bonus scene one at a time: the bubble that drains and pops, the pooled
 * coin that flies to the corner, and the canvas that keeps the tally and pays it out. The
 * constructor sets up what they share: a scripted video service, a "MyGame" scene that only
 * records its loads, an inactive coin template and a camera. Canvas and Bubble then build the
 * fixtures, and nothing moves until the world is stepped. The bubble is handed no canvas, so tests
 * that pop one create a canvas first for the tally to reach.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The bubble, the coin flight and the bonus display, on small fixtures in a bare world.</summary>
public class BonusPiecesTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly List<string> loads = new();
    private readonly ScriptedAds ads = new();
    private readonly SceneObject coin;

    public BonusPiecesTests()
    {
        w.World.SetService<IVideoAdService>(ads);
        // Loads are kept as a list, so leaving the scene twice would show as two entries.
        w.World.Scenes.Register("MyGame", _ => loads.Add("MyGame"));
        coin = new SceneObject("GoldCoin");
        coin.AddComponent<GoldMoneyTranslate>();
        // The template stays switched off; the pool's copies are the coins that fly.
        coin.SetActive(false);
        // The flight's target is a point of the view, so the coin needs a main camera, and the
        // tests use the same camera to work out where it should be.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8.5f, -8.5f);
        cam.Transform.Rotation = MathUtil.FromEuler(38f, 0f, 0f);
    }

    public void Dispose() => w.Dispose();

    /// <summary>A video service whose every video ends with <see cref="Result"/> at once.</summary>
    private sealed class ScriptedAds : IVideoAdService
    {
        public bool Ready = true;
        public ShowResult Result = ShowResult.Finished;
        public int Shown;
        public bool IsReady() => Ready;
        /// <summary>
        /// The answer comes inside the call, so a click on the video button has its result before
        /// Invoke returns.
        /// </summary>
        public void Show(string placementId, Action<ShowResult> onResult)
        {
            Shown++;
            onResult(Result);
        }
    }

    /// <summary>Waters a bubble every frame from inside the frame, as the stream does.</summary>
    private sealed class Hose : Behaviour
    {
        [NonSerializedField] public RewardBubbleScript? bubble;
        [NonSerializedField] public float speed;
        [NonSerializedField] public int calls;

        protected override void Update()
        {
            if (bubble == null) return;
            // Counts the frames in which water was applied, which the drain test compares with the
            // expected time to pop.
            calls++;
            bubble.UpdateWater(speed);
        }
    }

    private BonusCanvasScript Canvas(int start = 0)
    {
        var o = new SceneObject("BonusCanvas");
        var c = o.AddComponent<BonusCanvasScript>();
        // Set before the first frame, so a test can begin with a tally without popping bubbles for
        // it.
        c.earnMoneyCount = start;
        c.coinText = ScreenKit.Label(o, "CoinText");
        c.countdownText = ScreenKit.Label(o, "CountdownText");
        c.bonusViewGo = new SceneObject("BonusView");
        c.bonusViewGo.Transform.SetParent(o.Transform);
        // Hidden as at the start of a visit; ShowEndBonusView has to switch it on.
        c.bonusViewGo.SetActive(false);
        c.bonusDoubleText = ScreenKit.Label(c.bonusViewGo, "Double");
        c.bonusNormalText = ScreenKit.Label(c.bonusViewGo, "Normal");
        c.rewardAdsBtn = ScreenKit.Button(c.bonusViewGo, "RewardAdsBtn");
        c.getBonusBtn = ScreenKit.Button(c.bonusViewGo, "GetBonusBtn");
        return c;
    }

    /// <summary>
    /// The hose comes with the bubble and waters it from the next step on, so a test needs no
    /// further call to make it pop.
    /// </summary>
    private (RewardBubbleScript Bubble, Hose Hose) Bubble(float value, int gold, float speed = 1f)
    {
        var o = new SceneObject("Bubble") { Tag = "WaterPointer" };
        o.AddComponent<MeshRenderer>();
        var b = o.AddComponent<RewardBubbleScript>();
        b.value = value;
        b.goldCount = gold;
        b.goldMoney = coin.Transform;
        var hose = new SceneObject("Hose").AddComponent<Hose>();
        hose.bubble = b;
        hose.speed = speed;
        return (b, hose);
    }

    /// <summary>
    /// Coins in flight are those the pool has made less those lying idle in it: 3 made and none
    /// idle gives 3. The bubble draws from the same shared pool, as both use the same template.
    /// </summary>
    private int CoinsOut() => TemplatePool.Shared(coin).CreatedCount - TemplatePool.Shared(coin).IdleCount;

    /// <summary>
    /// A call takes 2/60 off the value, whatever the speed. From 0.49 that needs 14.7 calls, so the
    /// fifteenth pops the bubble.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 30)] // 2 units per second of contact: 0.5 s at 60 frames per second
    [InlineData(1f, 50f, 30)]  // however strong the stream (the refill upgrade)
    [InlineData(0.49f, 3f, 15)]
    [InlineData(0f, 1f, 1)]    // at 0 or below it pops on the first call
    [InlineData(-2f, 1f, 1)]
    public void ABubbleDrainsAtTwoUnitsPerSecondAndPopsAtZero(float value, float speed, int callsToPop)
    {
        Canvas();
        var (bubble, hose) = Bubble(value, gold: 1, speed);
        // The limit of 100 calls lets a bubble that never pops fail on the count below instead of
        // looping forever.
        w.Step(1); // the hose's first call
        while (!bubble.exploded && hose.calls < 100) w.Step();
        Assert.Equal(callsToPop, hose.calls);
        Assert.False(bubble.GetComponent<MeshRenderer>()!.Enabled); // it vanished at once
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(1)]
    public void APopReleasesOneCoinAFrameThenCountsTheTallyAndGoes(int gold)
    {
        // Starting at 7 tells adding from overwriting: five coins must give 12, not 5.
        var canvas = Canvas(start: 7);
        var (bubble, _) = Bubble(0f, gold);
        var seen = new List<string>();
        // Steps one frame more than is compared. For 5 coins that is seven frames, of which the
        // first six are checked: five releases and the tally. None of those coins has landed yet,
        // so the count of coins out only rises.
        for (int f = 0; f <= gold + 1; f++)
        {
            w.Step();
            seen.Add($"{CoinsOut()} coins, tally {canvas.earnMoneyCount}, {(bubble.SceneObject.IsDestroyed ? "gone" : "there")}");
        }
        // Frame 0 pops and releases the first coin; each later frame one more; the frame after the last
        // coin adds the tally and removes the bubble (a bubble without coins goes in the frame of its pop).
        var want = new List<string>();
        for (int f = 0; f < gold; f++) want.Add($"{f + 1} coins, tally 7, there");
        want.Add($"{gold} coins, tally {7 + gold}, gone");
        Assert.Equal(want, seen.Take(gold + 1));
    }

    [Fact]
    public void WaterOnAPoppedBubbleOnlyLowersItsValue()
    {
        var canvas = Canvas();
        var (bubble, _) = Bubble(0.1f, gold: 3);
        // The pop in frame 3 releases the first coin, frames 4 and 5 the others, and frame 6 adds
        // the tally. The direct calls below therefore come after the bubble has paid out.
        w.Step(8); // popped after 3 calls, then the coins
        Assert.True(bubble.exploded);
        float before = bubble.value;
        for (int i = 0; i < 3; i++) bubble.UpdateWater(1f); // more water on the popped bubble
        Assert.True(bubble.value < before);
        w.Step(4);
        Assert.Equal(3, canvas.earnMoneyCount);
        // Frame 12 is still within the half second of flight of coins released in frames 3 to 5,
        // so a second stream would show as more than three.
        Assert.Equal(3, CoinsOut()); // still flying: no second stream of coins
        w.Step(30);
        Assert.Equal(3, canvas.earnMoneyCount);
        Assert.True(bubble.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ACoinFromTheMiddleOfTheViewEndsJustBeyondTheTopRightCornerAfterHalfASecond()
    {
        var cam = Camera.main!;
        var start = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f));
        // 1.05 lies just past the right edge of the view and 0.9 a little below its top, both at
        // depth 10 from the camera.
        var target = cam.ViewportToWorldPoint(new Vector3(1.05f, 0.9f, 10f));
        var pool = TemplatePool.Shared(coin, 1);
        var c = pool.Take(start);
        w.Step(15);
        Assert.True(Vector3.Distance(Vector3.Lerp(start, target, 0.5f), c.Transform.Position) < 1e-3f, "halfway at a quarter second");
        w.Step(15);
        Assert.True(Vector3.Distance(target, c.Transform.Position) < 1e-3f, $"at {c.Transform.Position}, wanted {target}");
        var vp = cam.WorldToViewportPoint(c.Transform.Position);
        Assert.InRange(vp.X, 1.04f, 1.06f);
        Assert.InRange(vp.Y, 0.89f, 0.91f);
        w.Step(2);
        Assert.False(pool.IsOut(c)); // back in the pool, ready to fly again
        // The only idle coin is the one that just landed, so the pool must hand out the same
        // object. If its elapsed time were not reset, it would appear at the target instead of
        // near the start.
        var again = pool.Take(start);
        Assert.Same(c, again);
        w.Step();
        Assert.True(Vector3.Distance(start, again.Transform.Position) < 0.5f, "a reused coin starts its flight afresh");
    }

    [Fact]
    public void TheTallyShowsThePlainNumberAtFirstAndTheShortFormOnceItGrows()
    {
        var canvas = Canvas(start: 10000);
        w.Step();
        Assert.Equal("+10000", canvas.coinText!.text);
        // Adding nothing still redraws the tally, which is enough to turn the plain 10000 of the
        // first frame into 10K.
        canvas.AddMoney(0);
        Assert.Equal("+10K", canvas.coinText.text);
        canvas.AddMoney(2000);
        Assert.Equal("+12K", canvas.coinText.text);

        var small = Canvas();
        // Preparing the texts ahead must not change what is shown: 12 is too small for a short
        // form and still reads +12.
        small.PrepareTallyTexts(12);
        w.Step();
        small.AddMoney(12);
        Assert.Equal("+12", small.coinText!.text);
    }

    public enum Video { Watched, Failed, Skipped, NoneReady }

    [Theory]
    [InlineData(12, Video.Watched, 36)]
    [InlineData(12, Video.Failed, 12)]
    [InlineData(12, Video.Skipped, 12)]
    [InlineData(0, Video.Watched, 0)]
    public void TheVideoClaimCreditsThreeTimesTheTallyOnlyWhenWatched(int tally, Video video, int credited)
    {
        // Cases other than a failed or skipped video end as a finished one.
        ads.Result = video switch { Video.Failed => ShowResult.Failed, Video.Skipped => ShowResult.Skipped, _ => ShowResult.Finished };
        var canvas = Canvas();
        w.Step();
        canvas.AddMoney(tally);
        Assert.Equal($"+{tally}", canvas.coinText!.text);
        canvas.ShowEndBonusView();
        Assert.True(canvas.bonusViewGo!.ActiveSelf);
        Assert.False(canvas.countdownText!.SceneObject.ActiveSelf);
        Assert.Equal((3 * tally).ToString(), canvas.bonusDoubleText!.text);
        Assert.Equal(tally.ToString(), canvas.bonusNormalText!.text);

        canvas.rewardAdsBtn!.onClick.Invoke();
        // Both clicks fall before the next step, so the canvas itself must remember that it has
        // paid. A tally of 12 gives 36 and not 48 when watched, and 12 and not 24 otherwise.
        canvas.getBonusBtn!.onClick.Invoke(); // a second claim on the way out counts for nothing
        w.Step();
        Assert.Equal(credited, Constants.GetDiamondCount());
        Assert.Equal(new[] { "MyGame" }, loads);
        Assert.True(w.Log.Contains($"Bonus level ended: {credited} diamonds"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void WithNoVideoReadyTheVideoButtonChangesNothingAndThePlainClaimStillPays(int tally)
    {
        ads.Ready = false;
        var canvas = Canvas(start: tally);
        w.Step();
        canvas.ShowEndBonusView();
        canvas.rewardAdsBtn!.onClick.Invoke();
        w.Step();
        // The button must not even ask for a video. An empty load list matters most in the row
        // with tally 0, where the balance alone couldn't tell a claim from no claim.
        Assert.Equal(0, ads.Shown);
        Assert.Equal(0, Constants.GetDiamondCount());
        Assert.Empty(loads);
        Assert.True(canvas.IsEndViewShown);

        canvas.getBonusBtn!.onClick.Invoke();
        w.Step();
        Assert.Equal(tally, Constants.GetDiamondCount());
        Assert.Equal(new[] { "MyGame" }, loads);
    }

    [Fact]
    public void AHugeTallyTriplesToTheLargestBalanceInsteadOfWrappingRound()
    {
        // Three thousand million is beyond the largest int, 2147483647, and would wrap to
        // -1294967296, turning a big win into a debt.
        Assert.Equal(int.MaxValue, BonusCanvasScript.Tripled(1_000_000_000));
        var canvas = Canvas(start: 1_000_000_000);
        w.Step();
        canvas.ShowEndBonusView();
        canvas.rewardAdsBtn!.onClick.Invoke();
        // Read without a step in between: the credit is made within the click and doesn't wait for
        // a frame.
        Assert.Equal(int.MaxValue, Constants.GetDiamondCount());
    }
}
