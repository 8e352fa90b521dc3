/*
 * Drives rewarded and plain video cards through a complete game built by FixtureGame, from the
 * Boot scene to the home view. ShowCard asks VideoAdManager for a video, lets one frame pass and
 * hands back the card that g.Ads reports as current; the tests then tap it, wait it out or load a
 * scene beneath it. Game time stands at scale 0 while the card is up and must be back at 1 once it
 * ends, and the outcome is read from a string that the success and fail callbacks append to. Cards
 * need adsReady to be true and the home view to be up first.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The desktop video card as a player meets it: drawn over the home screen, closed by a real tap.</summary>
public class VideoAdCardTests
{
    /// <summary>
    /// The card is read from g.Ads one frame after the request, so callers get it already on
    /// screen. No card at that point gives null despite the `!`, and the caller fails at its first
    /// use.
    /// </summary>
    private static AdCardPlayer ShowCard(FixtureGame g, Action suc, Action fail)
    {
        VideoAdManager.Instance!.ShowRewardVideo(suc, fail);
        g.Host.Step();
        return g.Ads.Current!;
    }

    [Fact]
    public void TheCardSpeaksThePlayersLanguage()
    {
        using var g = new FixtureGame("zh-CN", adsReady: true, 540, 960, (1, "Straight"));
        g.Host.LoadScene("Boot");
        g.WaitForHome();
        var card = ShowCard(g, () => { }, () => { });
        g.Host.Step();
        var table = Singleton<Localization>.Instance!;
        string Label(string path) => card.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.text;
        Assert.Equal(table.GetText(TextIds.RewardedVideo), card.titleText!.text);
        Assert.Equal(table.GetText(TextIds.SponsoredVideo), Label("Card/Sponsor"));
        Assert.Equal(table.GetText(TextIds.SecondsLeft), Label("RemainingCaption"));
        // The comparisons above hold in whatever language the table has loaded, since both sides
        // would change together. This literal proves that the Chinese text was really chosen.
        Assert.Equal("奖励视频", card.titleText.text);
    }

    [Fact]
    public void TheCardCoversTheScreenCountsDownAndCatchesEveryTouch()
    {
        using var g = new FixtureGame(adsReady: true, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        int downs = 0;
        TouchDownDelegate onDown = () => downs++;
        // The handler is attached through the type and not through this game, so the finally block
        // takes it off even when an assertion throws; otherwise it could go on counting for later
        // tests.
        GlobalTouchManager.TouchDownEvent += onDown;
        try
        {
            // Appending instead of assigning exposes repeated callbacks: a card that reported
            // twice would leave "failfail", and a late call from the first card would spoil the
            // "fail+reward" expected at the end.
            string result = "";
            var card = ShowCard(g, () => result += "reward", () => result += "fail");
            Assert.Equal(0f, Time.timeScale);
            var canvas = card.SceneObject.GetComponent<Canvas>()!;
            Assert.True(canvas.IsRootCanvas && canvas.sortingOrder > 0, "the card draws above the screens");
            Assert.Equal("REWARDED VIDEO", card.titleText!.text);
            Assert.Equal("1", card.remainingText!.text);

            // A tap on the play button under the card reaches neither the button nor the game.
            g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
            Assert.Equal("HomeView", g.Top);
            Assert.Equal(0, downs);
            Assert.Equal("", result);

            // Half way: the bar is half full; a scene load does not end the card.
            g.Host.Step(27);
            Assert.InRange(card.progressImg!.fillAmount, 0.45f, 0.55f);

            g.Host.Tap(FixtureGame.Centre(card.closeBtn!));
            Assert.Equal("fail", result); // closed early: skipped, never the reward
            Assert.Equal(1f, Time.timeScale);
            Assert.Null(g.Ads.Current);
            g.Host.Step();
            Assert.False(card.SceneObject.IsLive);

            // Waited to the end it is finished, and the card goes by itself.
            var second = ShowCard(g, () => result += "+reward", () => result += "+fail");
            // Runs slightly past the single second that the card showed as remaining, so the
            // countdown is over without depending on the exact last frame.
            g.Host.StepSeconds(1.05f);
            Assert.Equal("fail+reward", result);
            Assert.Equal(1f, Time.timeScale);
            g.Host.Step();
            Assert.False(second.SceneObject.IsLive);
        }
        finally
        {
            GlobalTouchManager.TouchDownEvent -= onDown;
        }
    }

    [Fact]
    public void TheCardOutlivesASceneLoad()
    {
        using var g = new FixtureGame(adsReady: true, (1, "Straight"));
        g.Host.LoadScene("Boot");
        g.WaitForHome();
        string result = "";
        var card = ShowCard(g, () => result += "reward", () => result += "fail");
        g.Host.LoadScene("MyGame");
        g.Host.Step(3);
        Assert.True(card.SceneObject.IsLive);
        // The countdown must have survived the load: the callback given before it still fires, and
        // the time scale returns to 1 in the new scene.
        g.Host.StepSeconds(1f);
        Assert.Equal("reward", result);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("coins", true, true, false)]
    [InlineData("diamonds", true, false, true)]
    [InlineData("interstitial", false, false, false)]
    public void TheCardShowsWhatARewardedVideoPays(string video, bool rowShown, bool coinShown, bool diamondShown)
    {
        using var g = new FixtureGame(adsReady: true, (1, "Straight"));
        g.Host.LoadScene("Boot");
        g.WaitForHome();
        var ads = VideoAdManager.Instance!;
        // a diamond video first, so a later coin card cannot pass on a leftover icon
        ads.ShowRewardVideo(null, null, VideoReward.Diamonds);
        g.Host.Step();
        // Closing with null callbacks must work too. The frame after it lets the diamond card go
        // before the next request.
        g.Ads.Current!.ClickClose();
        g.Host.Step();
        if (video == "interstitial") ads.ShowVideo(null, null);
        else ads.ShowRewardVideo(null, null, video == "coins" ? VideoReward.Coins : VideoReward.Diamonds);
        g.Host.Step();
        var card = g.Ads.Current!;
        // For the interstitial only the hidden row is checked, so its coin and diamond flags are
        // never read.
        Assert.Equal(rowShown, card.rewardRow!.ActiveInHierarchy);
        if (rowShown)
        {
            Assert.Equal(coinShown, card.coinReward!.ActiveInHierarchy);
            Assert.Equal(diamondShown, card.diamondReward!.ActiveInHierarchy);
            Assert.Equal(TextIds.Get("video_reward"), card.rewardRow.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!.text);
        }
    }
}
