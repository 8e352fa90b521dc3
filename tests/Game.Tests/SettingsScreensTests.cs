/*
 * Plays the settings and level-select screens through the whole game: a FixtureGame boots to the
 * home screen, taps go to the centre of real buttons, and the tests check the screen stack, the
 * stored preferences and the layout. Boot gives the home view, and OpenLevels or a tap on
 * SettingsBtn goes on from there. Content and preferences that the boot reads must be set before
 * it, and time has to be stepped after a tap that opens or closes a screen. LinkSettings is also
 * tested alone, on JSON text.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The settings and level-select screens as a player meets them: opened from the real home screen, pressed with the finger.</summary>
public class SettingsScreensTests
{
    private static HomeView Boot(FixtureGame g)
    {
        g.Host.LoadScene("Boot");
        return g.WaitForHome();
    }

    /// <summary>
    /// Finds the button by its child name whether or not it is shown, so a caller that is about to
    /// tap it should first know that it is active.
    /// </summary>
    private static Button HomeButton(HomeView home, string name) => home.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// The mark is the first child of the switch button and means off, so it shows while the
    /// setting is false. Putting another child in front of it in the template would break this test
    /// helper.
    /// </summary>
    private static bool MarkShown(Button b) => b.Transform.GetChild(0).SceneObject.ActiveSelf;

    /// <summary>Swaps the build's link addresses for these before anything reads them.</summary>
    private static void UseLinks(FixtureGame g, string json)
    {
        var dir = Path.Combine(g.ContentDir, "settings");
        // Delete without the recursive flag removes the link itself and leaves the real folder's
        // files alone. If the path were an ordinary folder with files in it, the call would throw
        // instead of emptying it.
        new DirectoryInfo(dir).Delete(); // the link to the real folder
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "links.json"), json);
    }

    [Fact]
    public void Settings_over_home_show_the_stored_switches_store_each_tap_and_hold_play_until_closed()
    {
        using var g = new FixtureGame(false, (1, "Straight"));
        var home = Boot(g);
        // Set before the screen opens, since the marks are filled in from the stored values. Sound
        // off and vibration on give opposite marks, so a screen that mixed up the two switches
        // would fail.
        Constants.SetUseAudio(false);
        var settingsBtn = HomeButton(home, "SettingsBtn");
        Assert.True(settingsBtn.SceneObject.ActiveInHierarchy, "the home screen's settings button is hidden");
        Assert.True(HomeButton(home, "LevelSelectBtn").SceneObject.ActiveInHierarchy, "the home screen's level-select button is hidden");

        g.Host.Tap(FixtureGame.Centre(settingsBtn));
        g.Host.StepSeconds(0.5f);
        Assert.Equal("SettingsView", g.Top);
        var view = g.Screen<SettingsView>(UIType.SettingsView);
        Assert.False(home.tapPlayBtn!.interactable);
        Assert.True(MarkShown(view.voiceBtn!), "sound is off but its mark is hidden");
        Assert.False(MarkShown(view.viberBtn!));

        // both switches both ways, each tap stored at once
        g.Host.Tap(FixtureGame.Centre(view.voiceBtn!));
        Assert.False(MarkShown(view.voiceBtn!));
        // The default of -1 tells a stored 0 or 1 apart from a value that was never written, so
        // this proves that the tap reached the store.
        Assert.Equal(1, Prefs.GetInt(Constants.PREF_USE_AUDIO, -1));
        g.Host.Tap(FixtureGame.Centre(view.viberBtn!));
        Assert.True(MarkShown(view.viberBtn!));
        Assert.Equal(0, Prefs.GetInt(Constants.PREF_USE_VIBER, -1));
        g.Host.Tap(FixtureGame.Centre(view.viberBtn!));
        Assert.False(MarkShown(view.viberBtn!));
        Assert.Equal(1, Prefs.GetInt(Constants.PREF_USE_VIBER, -1));

        // the play button under the card neither works nor is reached
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn));
        Assert.Equal("SettingsView", g.Top);

        g.Host.Tap(FixtureGame.Centre(view.closeBtn!));
        g.Host.StepSeconds(0.5f);
        Assert.Equal("HomeView", g.Top);
        Assert.True(home.tapPlayBtn.interactable);
        // The closed view still exists and can be read, but its close button must not react, or a
        // second tap could close the screen beneath it.
        Assert.False(view.closeBtn!.interactable);
        // with no addresses in the build, the link buttons are not there to be pressed
        Assert.False(view.privacyBtn!.SceneObject.ActiveSelf);
        Assert.False(view.rateBtn!.SceneObject.ActiveSelf);
        Assert.True(view.compactCard!.ActiveSelf && !view.fullCard!.ActiveSelf, "without links the short card shows");
    }

    [Fact]
    public void Link_buttons_open_their_addresses_and_an_empty_one_stays_hidden()
    {
        using var g = new FixtureGame(false, (1, "Straight"));
        // Must come before Boot, so that the game reads this file and not the shipped one. One
        // address is filled and the other empty, which tests both outcomes on the same card.
        UseLinks(g, """{ "privacyPolicyUrl": "https://drenchfall.example/privacy", "reviewPageUrl": "" }""");
        var home = Boot(g);
        g.Host.Tap(FixtureGame.Centre(HomeButton(home, "SettingsBtn")));
        g.Host.StepSeconds(0.5f);
        var view = g.Screen<SettingsView>(UIType.SettingsView);
        Assert.True(view.privacyBtn!.SceneObject.ActiveInHierarchy);
        Assert.False(view.rateBtn!.SceneObject.ActiveSelf);
        Assert.True(view.fullCard!.ActiveSelf && !view.compactCard!.ActiveSelf, "a link to show needs the full card");
        g.Host.Tap(FixtureGame.Centre(view.privacyBtn));
        // The opener records the address instead of starting a browser. Comparing the whole list
        // also shows that one tap opens one page.
        Assert.Equal(new[] { "https://drenchfall.example/privacy" }, g.Opener.Opened);
    }

    /// <summary>
    /// The four rows are an address with a scheme that is not accepted, a value of the wrong type,
    /// an unknown name and a root that is not an object. The path in the error leads to the field,
    /// or is a plain $ when the root itself is at fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "privacyPolicyUrl": "file:///etc/passwd" }""", "$.privacyPolicyUrl", "not an absolute http, https or mailto")]
    [InlineData("""{ "reviewPageUrl": 3 }""", "$.reviewPageUrl", "expected an address")]
    [InlineData("""{ "privacyUrl": "https://a.example" }""", "$.privacyUrl", "unknown link")]
    [InlineData("""[ "https://a.example" ]""", "$", "expected an object")]
    public void A_broken_links_file_names_the_file_and_the_field(string json, string path, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LinkSettings.Parse(json, "settings/links.json"));
        Assert.Equal("settings/links.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_promoted_app_address_takes_the_app_id_escaped()
    {
        var links = LinkSettings.Parse("""{ "promotedAppUrl": "https://store.example/app?id={0}" }""", "links.json");
        Assert.Equal("https://store.example/app?id=com.maker.game", links.PromotedAppAddress("com.maker.game"));
        // The id is escaped before it replaces {0}: & becomes %26 and = becomes %3D, so the whole
        // text stays one value of the query and cannot add a parameter of its own. An empty id
        // gives no address at all.
        Assert.Equal("https://store.example/app?id=a%26b%3Dc", links.PromotedAppAddress("a&b=c"));
        Assert.Equal("", links.PromotedAppAddress(""));
    }

    private static TestLevelView OpenLevels(FixtureGame g, HomeView home)
    {
        g.Host.Tap(FixtureGame.Centre(HomeButton(home, "LevelSelectBtn")));
        g.Host.StepSeconds(0.5f);
        Assert.Equal("TestLevelView", g.Top);
        return g.Screen<TestLevelView>(UIType.TestLevelView);
    }

    private static string Label(RectTransform item) => item.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.text;

    [Fact]
    public void Level_select_shows_36_views_for_200_levels_scrolls_a_row_and_a_pick_reloads_the_level_scene_on_back()
    {
        // Level 37 needs a fixture of its own because the pick below reloads the scene with it.
        using var g = new FixtureGame(false, (1, "Straight"), (37, "Straight"));
        var home = Boot(g);
        var levels = OpenLevels(g, home);
        var grid = levels._gridScroller!;
        // Four columns by nine rows of views serve all 200 levels; scrolling moves and relabels
        // the same views instead of making new ones.
        Assert.Equal(36, grid.ViewCount);
        Assert.Equal((4, 9), grid.Lines);
        Assert.Equal("1", Label(grid.ViewOf(0)!));
        var topRow = new[] { grid.ViewOf(0)!, grid.ViewOf(1)!, grid.ViewOf(2)!, grid.ViewOf(3)! };

        // one row down with the wheel over the grid
        var scroll = levels._gridScroller!.GetComponent<ScrollRect>()!;
        // One wheel unit now scrolls exactly one row. The pointer has to be moved over the grid
        // first, because that is where the wheel takes effect.
        scroll.scrollSensitivity = grid.ItemSize.Y;
        g.Host.Move(FixtureGame.Centre(scroll));
        g.Host.World.Input.AddScroll(-1f);
        g.Host.Step();
        // The saved objects are the same, but their labels went from 1-4 to 37-40: the row that
        // left at the top came back as the tenth, right after the 36 levels that had views.
        Assert.Equal(new[] { "37", "38", "39", "40" }, topRow.Select(Label));

        // two rows more bring level 37 (ten rows down) into view, and a tap picks it
        g.Host.World.Input.AddScroll(-2f);
        g.Host.Step();
        // Indexes start at 0, so level 37 is index 36, in the tenth row (36 / 4 = 9 rows above
        // it).
        var item37 = grid.ViewOf(36)!;
        Assert.Equal("37", Label(item37));
        // Kept so that WaitForHome can tell the reloaded scene's stack from this one; without it
        // the old home screen could be taken for the new one.
        var previous = g.Stack;
        g.Host.Tap(FixtureGame.Centre(item37));
        Assert.Equal(37, Constants.GetGameLevel());
        Assert.Equal("TestLevelView", g.Top); // the screen stays open after a pick
        Assert.True(item37.Transform.Find("Current")!.SceneObject.ActiveSelf, "the picked level is not marked");

        g.Host.Tap(FixtureGame.Centre(levels.Transform.Find("Body/BackBtn")!.SceneObject.GetComponent<Button>()!));
        var again = g.WaitForHome(previous);
        Assert.Equal("37", again.levelText!.text);
    }

    [Fact]
    public void Level_select_opens_on_the_row_of_the_level_being_played()
    {
        using var g = new FixtureGame(false, (60, "Straight"));
        // Constants.SetGameLevel works on the current world, so this game's world is made current
        // first, and the level is stored before Boot reads it.
        g.Host.World.MakeCurrent();
        Constants.SetGameLevel(60);
        var levels = OpenLevels(g, Boot(g));
        var grid = levels._gridScroller!;
        var item = grid.ViewOf(59)!;
        Assert.Equal("60", Label(item));
        Assert.True(item.Transform.Find("Current")!.SceneObject.ActiveSelf);
        // Level 60 is index 59, in the fifteenth row at four columns, while a grid at the top has
        // views for nine rows. It can lie inside the view only if the screen scrolled there when
        // it opened.
        var view = grid.GetComponent<RectTransform>()!.GetScreenRect();
        var at = item.GetScreenRect();
        Assert.True(at.y >= view.y - 0.5f && at.y + at.height <= view.y + view.height + 0.5f, $"level 60 at {at} is outside the grid's view {view}");
    }

    [Fact]
    public void Back_without_a_pick_only_closes_and_the_lock_switch_is_stored()
    {
        using var g = new FixtureGame(false, (1, "Straight"));
        var home = Boot(g);
        var before = g.Stack;
        var levels = OpenLevels(g, home);
        Assert.False(levels.lockLevelToggle!.isOn);
        g.Host.Tap(FixtureGame.Centre(levels.lockLevelToggle));
        Assert.Equal(1, Prefs.GetInt(TestLevelView.LockLevelKey, 0));
        g.Host.Tap(FixtureGame.Centre(levels.Transform.Find("Body/BackBtn")!.SceneObject.GetComponent<Button>()!));
        g.Host.StepSeconds(0.5f);
        Assert.Equal("HomeView", g.Top);
        // The stack object is compared by identity: a reload would have made a new one, as it does
        // after a pick.
        Assert.Same(before, g.Stack);         // no new scene
        Assert.Equal(1, Constants.GetGameLevel());

        levels = OpenLevels(g, home);         // a second visit shows the stored switch
        Assert.True(levels.lockLevelToggle!.isOn);
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding. The names are carried along for the failure
    /// message, which says which part sticks out of which.
    /// </summary>
    private static void Inside((string Name, Rect Rect) outer, params (string Name, Rect Rect)[] parts)
    {
        var o = outer.Rect;
        foreach (var (name, r) in parts)
            Assert.True(r.x >= o.x - 0.5f && r.y >= o.y - 0.5f && r.x + r.width <= o.x + o.width + 0.5f && r.y + r.height <= o.y + o.height + 0.5f,
                $"{name} ({r}) is not inside {outer.Name} ({o})");
    }

    [Theory]
    [MemberData(nameof(ScreenLayoutTests.Shapes), MemberType = typeof(ScreenLayoutTests))]
    public void Both_screens_fit_every_window_shape(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        var home = Boot(g);
        g.Host.Tap(FixtureGame.Centre(HomeButton(home, "SettingsBtn")));
        g.Host.StepSeconds(0.5f);
        var settings = g.Screen<SettingsView>(UIType.SettingsView).SceneObject;
        // as shipped, without links: the short card holds both switches
        Inside(ScreenLayoutTests.Part(settings, "Body/PanelCompact"), ScreenLayoutTests.Part(settings, "Body/SoundRow"), ScreenLayoutTests.Part(settings, "Body/VibrationRow"));
        ScreenLayoutTests.Separate(width, height, ScreenLayoutTests.Part(settings, "Body/PanelCompact/Title"), ScreenLayoutTests.Part(settings, "Body/CloseBtn"),
            ScreenLayoutTests.Part(settings, "Body/SoundRow"), ScreenLayoutTests.Part(settings, "Body/VibrationRow"));
        // with both links: the full card holds them too
        settings.Transform.Find("Body/PrivacyBtn")!.SceneObject.SetActive(true);
        settings.Transform.Find("Body/RateBtn")!.SceneObject.SetActive(true);
        // The cards are swapped by hand, as the screen itself does when it has a link to show, so
        // one boot can measure both layouts.
        settings.Transform.Find("Body/Panel")!.SceneObject.SetActive(true);
        settings.Transform.Find("Body/PanelCompact")!.SceneObject.SetActive(false);
        // One step, so that the layout is worked out again for the parts just switched on before
        // their rectangles are read.
        g.Host.Step();
        Inside(ScreenLayoutTests.Part(settings, "Body/Panel"), ScreenLayoutTests.Part(settings, "Body/PrivacyBtn"), ScreenLayoutTests.Part(settings, "Body/RateBtn"));
        ScreenLayoutTests.Separate(width, height, ScreenLayoutTests.Part(settings, "Body/Panel/Title"), ScreenLayoutTests.Part(settings, "Body/CloseBtn"),
            ScreenLayoutTests.Part(settings, "Body/SoundRow"), ScreenLayoutTests.Part(settings, "Body/VibrationRow"),
            ScreenLayoutTests.Part(settings, "Body/PrivacyBtn"), ScreenLayoutTests.Part(settings, "Body/RateBtn"));
        // Settings must be closed first: it lies over the home screen, and OpenLevels taps a
        // button there.
        g.Host.Tap(FixtureGame.Centre(g.Screen<SettingsView>(UIType.SettingsView).closeBtn!));
        g.Host.StepSeconds(0.5f);

        var levels = OpenLevels(g, home).SceneObject;
        ScreenLayoutTests.Separate(width, height, ScreenLayoutTests.Part(levels, "Body/Panel/Title"), ScreenLayoutTests.Part(levels, "Body/BackBtn"),
            ScreenLayoutTests.Part(levels, "Body/Scroll"), ScreenLayoutTests.Part(levels, "Body/LockRow"));
        // the grid fills its view: at least three whole lines of at least three levels
        var grid = levels.GetComponent<TestLevelView>()!._gridScroller!;
        Assert.True(grid.Lines.Columns >= 3 && grid.Lines.Rows >= 5, $"a {grid.Lines} grid at {width}x{height}");
    }

    [Theory]
    [InlineData("settings", "SettingsView")]
    [InlineData("levels", "TestLevelView")]
    [InlineData("pause", "GameView")]
    public void A_start_screen_opens_over_the_first_home_screen(string name, string screen)
    {
        // Builds the host directly, because the start screen is an option that has to be given to
        // GameSetup before the boot scene loads.
        using var host = new HeadlessHost(new HeadlessOptions
        {
            UrlOpener = new RecordingUrlOpener(),
            Configure = w => GameSetup.Configure(w, new GameOptions { AdsReady = false, StartScreen = name }),
        });
        try
        {
            host.LoadScene("Boot");
            // The singletons do not exist in the first frames, hence the null checks in the
            // condition, which is tried again until it holds or 10 s have passed.
            Assert.True(host.RunUntil(() => Singleton<ContextManager>.Instance?.Peek()?.ViewType.Name == screen, 10f), $"{screen} never opened");
            var stack = Singleton<ContextManager>.Instance!;
            Assert.Equal(2, stack.Count); // over the home screen
            host.StepSeconds(1f);
            // Another second later the stack is the same object with the same two screens, so the
            // start screen neither reloaded the scene nor opened again.
            Assert.Same(stack, Singleton<ContextManager>.Instance);
            Assert.Equal(2, stack.Count);  // and only once
            // A pause start has GameView on top, whose name alone does not show that the game is
            // paused; the card does. For the other two names there must be no card.
            Assert.Equal(name == "pause", PauseCard.Current != null);
        }
        finally
        {
            // These singletons are static and outlive the host, so they are cleared even when an
            // assertion fails; otherwise the next test would begin with this one's screen stack.
            Singleton<UIManager>.Clear();
            Singleton<ContextManager>.Clear();
            Singleton<Localization>.Clear();
        }
    }
}
