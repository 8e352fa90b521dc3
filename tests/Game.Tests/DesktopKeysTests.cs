/*
 * Plays whole stretches of the game through a headless host, from the Boot scene to home, a run,
 * the win screen or the pause card, using simulated keys, gamepad and pointer. Each test sends
 * input, steps the host so the game can react, and then reads the top screen, the player's tank or
 * the time scale. Input has no effect until a step follows it, and screens that open or close get
 * a few tenths of a second before they are checked.
 */
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>Playing with the keyboard and a gamepad alone, and the keys a desktop player expects (Esc, Enter, P).</summary>
public class DesktopKeysTests
{
    /// <summary>
    /// Each test starts here; the home view is returned once it is showing, so its buttons and
    /// labels can be used at once.
    /// </summary>
    private static HomeView Boot(FixtureGame g)
    {
        g.Host.LoadScene("Boot");
        return g.WaitForHome();
    }

    private static void Hold(FixtureGame g, Key key, float seconds)
    {
        // The key stays down for the whole time, and the last step lets the game see it released
        // before the caller goes on.
        g.Host.HoldKey(key, true);
        g.Host.StepSeconds(seconds);
        g.Host.HoldKey(key, false);
        g.Host.Step();
    }

    [Fact]
    public void A_level_is_won_and_the_next_one_started_with_the_keyboard_alone()
    {
        // Two levels are supplied, so that winning the first has a second to lead to.
        using var g = new FixtureGame(adsReady: false, (1, "Gap"), (2, "Wall"));
        Boot(g);
        g.Host.PressKey(Key.Enter);                              // play
        g.Host.Step();
        Assert.Equal("GameView", g.Top);
        var player = SceneObject.Find("Player")!;
        var tank = player.GetComponent<PlayerWaterScript>()!;
        g.Host.StepSeconds(0.3f);

        // the wall 20 units ahead leaves a gap on the right: steer right, which sprays as a sliding finger does
        g.Host.HoldKey(Key.Right, true);
        // At 6 units a second, 0.6 seconds of steering moves the player about 3.6 units, inside
        // the range of 3 to 4.5 checked below.
        g.Host.StepSeconds(0.6f);
        Assert.True(tank.isTouchedDown, "steering does not put the finger down");
        Assert.True(tank.waterValue < 1f, "the steering finger does not spray");
        g.Host.HoldKey(Key.Right, false);
        g.Host.Step(2);
        Assert.False(tank.isTouchedDown);
        Assert.InRange(player.Transform.Position.X, 3f, 4.5f);

        // The run has at most 30 seconds to reach the win screen, so a lost or stuck run fails the
        // test instead of hanging it.
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 30f), "the run was not won");
        // The stack is kept before Enter is pressed, so that WaitForHome can tell the home of the
        // newly loaded scene from the old one.
        var previous = g.Stack;
        g.Host.StepSeconds(1f);                                  // the next button wakes after 0.3 s
        g.Host.PressKey(Key.Enter);                              // next
        var home = g.WaitForHome(previous);
        Assert.Equal("2", home.levelText!.text);
    }

    [Fact]
    public void Space_A_and_D_and_the_gamepad_feed_the_same_finger_as_the_mouse()
    {
        using var g = new FixtureGame(adsReady: false, (1, "Straight"));
        var home = Boot(g);
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(0.3f);
        var player = SceneObject.Find("Player")!;
        var tank = player.GetComponent<PlayerWaterScript>()!;

        g.Host.HoldKey(Key.Space, true);
        g.Host.StepSeconds(0.5f);
        Assert.True(tank.isTouchedDown);
        // The comparison is exact: the spray key alone may not move the player at all.
        Assert.Equal(0f, player.Transform.Position.X);            // holding the spray does not steer
        g.Host.HoldKey(Key.Space, false);
        g.Host.Step(2);
        Assert.False(tank.isTouchedDown);

        // 0.25 seconds at 6 units a second is 1.5 units to the left; holding D for the same time
        // brings the player back to the middle.
        Hold(g, Key.A, 0.25f);
        float left = player.Transform.Position.X;
        Assert.InRange(left, -1.6f, -1.4f);                       // 6 units a second
        Hold(g, Key.D, 0.25f);
        Assert.Equal(0f, player.Transform.Position.X, 1);

        // The first value is the sideways stick and the second the spray button. They stay as set
        // until the next call, so each part ends by setting them back.
        var input = g.Host.World.Input;
        input.SetGamepad(0.2f, false);                            // inside the dead zone: nothing
        g.Host.StepSeconds(0.2f);
        Assert.False(tank.isTouchedDown);
        input.SetGamepad(0.9f, false);
        g.Host.StepSeconds(0.25f);
        // Full speed would cover 1.5 units in this time, so a limit of 1 leaves room for a stick
        // that is not pushed all the way.
        Assert.True(player.Transform.Position.X > 1f, "the stick does not steer");
        input.SetGamepad(0f, true);                               // right trigger or A
        g.Host.StepSeconds(0.2f);
        Assert.True(tank.isTouchedDown);
        input.SetGamepad(0f, false);
        g.Host.Step(2);
        Assert.False(tank.isTouchedDown);

        // with no key held the mouse has the finger again
        g.Host.Down(new System.Numerics.Vector2(270, 400));
        g.Host.Step(2);
        Assert.True(tank.isTouchedDown);
        g.Host.Up();
        g.Host.Step(2);
        Assert.False(tank.isTouchedDown);
    }

    [Fact]
    public void Esc_closes_secondary_screens_does_nothing_on_home_and_pauses_a_run_on_a_card()
    {
        using var g = new FixtureGame(adsReady: false, (1, "Straight"));
        var home = Boot(g);
        // The stack object is kept to compare by reference later: as long as it is the same one,
        // no new scene has been loaded.
        var before = g.Stack;
        g.Host.PressKey(Key.Escape);
        g.Host.StepSeconds(0.3f);
        Assert.Equal(("HomeView", 1), (g.Top, g.Stack.Count));
        Assert.Null(PauseCard.Current);

        foreach (var name in new[] { "settings", "levels" })
        {
            StartScreen.Open(name);
            g.Host.StepSeconds(0.4f);
            // The screen lies on top of home, which stays beneath it, so closing it needs no
            // reload.
            Assert.Equal(2, g.Stack.Count);
            g.Host.PressKey(Key.Escape);
            g.Host.StepSeconds(0.4f);
            Assert.Equal("HomeView", g.Top);
        }
        Assert.Same(before, g.Stack);                              // closing the level select without a pick keeps the scene

        StartScreen.Open("shop");
        g.Host.StepSeconds(0.4f);
        // The shop's state is read from the switcher on the main camera, not from the depth of the
        // stack.
        var shop = Camera.main!.GetComponent<CameraShopSwitcher>()!;
        Assert.True(shop.IsShopOpen);
        g.Host.PressKey(Key.Escape);
        g.Host.StepSeconds(0.4f);
        Assert.False(shop.IsShopOpen);
        Assert.Equal("HomeView", g.Top);

        g.Host.PressKey(Key.Enter);
        g.Host.StepSeconds(0.5f);
        // The track moves towards the player, so a falling z of this container is the sign that
        // the run is going on.
        var container = SceneObject.Find("MainContainer")!.Transform;
        // The two passes cover both pairs: Esc opens the card and Esc closes it, then P opens it
        // and Enter resumes.
        foreach (var key in new[] { Key.Escape, Key.P })
        {
            g.Host.PressKey(key);
            g.Host.Step();
            var card = PauseCard.Current;
            Assert.NotNull(card);
            Assert.Equal(0f, Time.timeScale);
            float z = container.Position.Z;
            // The host keeps stepping while the time scale is 0, so a whole second passes in which
            // the track must not move.
            g.Host.StepSeconds(1f);
            Assert.Equal(z, container.Position.Z);                // the run stands still
            // the card catches the finger: nothing under it is pressed or sprayed
            Assert.True(EventSystemHit(g, FixtureGame.Centre(card!.resumeBtn!)));
            g.Host.PressKey(key == Key.Escape ? Key.Escape : Key.Enter);
            g.Host.Step();
            Assert.Null(PauseCard.Current);
            Assert.Equal(1f, Time.timeScale);
            g.Host.StepSeconds(0.2f);
            Assert.True(container.Position.Z < z, "the run did not go on");
        }

        // The card is opened from code this time, because the way out through its home button is
        // what is tested. The time scale must return to 1 there too, and the level stays 1 because
        // the run was not won.
        var pause = PauseCard.Open()!;
        g.Host.Step();
        g.Host.Tap(FixtureGame.Centre(pause.homeBtn!));
        var again = g.WaitForHome(before);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("1", again.levelText!.text);
    }

    /// <summary>
    /// True when any UI element lies under the point, whichever it is.
    /// </summary>
    private static bool EventSystemHit(FixtureGame g, System.Numerics.Vector2 at)
        => g.Host.World.GetOrAddSystem<UiSystem>().Raycast(at).Any;

    [Fact]
    public void Enter_collects_the_offline_earnings_first_then_plays()
    {
        using var g = new FixtureGame(adsReady: false, (1, "Straight"));
        // Prefs is static and works on the current world, so the fixture's world is made current
        // before the time is written. It has to be stored before Boot, since home offers the
        // earnings when it opens.
        g.Host.World.MakeCurrent();
        long twoHoursAgo = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 7200;
        Prefs.SetString(HomeView.LAST_OPEN_TIMESTAMP, twoHoursAgo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var home = Boot(g);
        Assert.True(home.offlineMoneyView!.ActiveSelf);
        // The first Enter goes to the earnings card and must leave home on top; only the second
        // one starts the run.
        g.Host.PressKey(Key.Enter);
        g.Host.Step(2);                                           // a frame with the key up between two presses
        Assert.False(home.offlineMoneyView.ActiveSelf);
        Assert.True(Constants.GetMoneyCount() > 0);
        Assert.Equal("HomeView", g.Top);
        g.Host.PressKey(Key.Enter);
        g.Host.Step();
        Assert.Equal("GameView", g.Top);
    }
}
