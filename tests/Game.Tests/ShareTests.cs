/*
 * Checks sharing and the cross-promotion panel, partly against single components in a bare
 * TestWorld and partly by tapping through a whole FixtureGame. The bare tests swap platform
 * services for one recording object, then compare what was recorded and what lies on disk under a
 * temporary root. Components start and react when the world steps, so services and fields have to
 * be in place before the first step. The rotation tests build panel after panel in one world,
 * because the state they check is kept in its preferences between panels.
 */
using System.Diagnostics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>The desktop share stand-in, the share helper's picture routine, and the cross-promotion rotation.</summary>
public sealed class ShareTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own root and
    /// file counts are not upset by another run.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenchfall-share-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld w = new();
    private readonly Recorded recorded = new();

    /// <summary>
    /// One object plays four services, but each is registered separately. The constructor sets the
    /// clipboard and file browser, Helper adds the share sheet, and only the screenshot test
    /// registers the screen capture, which is what decides whether the helper waits for a picture.
    /// </summary>
    private sealed class Recorded : IClipboard, IFileBrowser, IScreenCapture, IShareSheet
    {
        public readonly List<string> Clipboard = new(), Folders = new(), Captures = new();
        public readonly List<ShareRequest> Shares = new();
        public void SetText(string text) => Clipboard.Add(text);
        public bool ShowFolder(string folder) { Folders.Add(folder); return true; }
        public void CaptureNextFrame(string path) => Captures.Add(path);
        public void Share(ShareRequest request) => Shares.Add(request);
    }

    public ShareTests()
    {
        Directory.CreateDirectory(root);
        w.World.SetService<IClipboard>(recorded);
        w.World.SetService<IFileBrowser>(recorded);
    }

    public void Dispose()
    {
        // The world goes first and the folder after it. Only an IOException from the delete is
        // swallowed, so a file still in use does not fail a test that passed.
        w.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The constructor creates root but not this folder, so a test that writes here itself has to
    /// create it first.
    /// </summary>
    private string Data => Path.Combine(root, "data");

    private List<string> FilesUnderRoot() => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).ToList();

    /// <summary>
    /// The same text fills nearly every string field of the request, so a path, a control character
    /// or a shell command is tried in each of them at once.
    /// </summary>
    [Theory]
    [InlineData("I cleared level 12!")]
    [InlineData("../../escaped.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("a\0b\r\nc; rm -rf ~ && $(reboot)")]
    [InlineData("")]
    public void A_share_writes_only_inside_the_shared_folder_whatever_text_it_is_given(string text)
    {
        // The picture starts outside the data folder, so sharing it forces a copy. The later file
        // count leaves out the elsewhere folder to keep this source from being counted.
        var outside = Path.Combine(root, "elsewhere", "shot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllBytes(outside, new byte[] { 1, 2, 3 });
        var sheet = new FolderShareSheet(Data, w.Clock);

        sheet.Share(new ShareRequest(text, outside, text, text, "image/png", true, text));
        sheet.Share(new ShareRequest(text, null, "", text, "text/html", false, ""));

        var shared = Path.Combine("data", "Shared") + Path.DirectorySeparatorChar;
        var made = FilesUnderRoot().Where(f => !f.StartsWith("elsewhere", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, made.Count);                       // two texts and the picture copied in
        Assert.All(made, f => Assert.StartsWith(shared, f));
        Assert.Contains(Path.Combine("data", "Shared", "shot.png"), made);
        // Index 1 is the text file of the first share; one entry of Written comes before it.
        var first = File.ReadAllText(sheet.Written[1]);
        Assert.EndsWith(text + "\n", first);
        Assert.Contains("Picture: shot.png", first);
        // Two text fields are joined by one space, so "x" would give "x x", while empty fields
        // leave no stray space behind.
        Assert.Equal(text.Length > 0 ? text + " " + text : "", recorded.Clipboard[0]);
        Assert.Equal(new[] { sheet.Folder, sheet.Folder }, recorded.Folders);
    }

    [Fact]
    public void A_picture_already_in_the_shared_folder_is_shared_where_it_lies()
    {
        var sheet = new FolderShareSheet(Data, w.Clock);
        Directory.CreateDirectory(sheet.Folder);
        // The picture is placed in the sheet's own folder, the case in which no copy is needed. A
        // copy under another name would raise the count from 2 to 3.
        var pic = Path.Combine(sheet.Folder, "screenshot.png");
        File.WriteAllBytes(pic, new byte[] { 9 });
        sheet.Share(new ShareRequest("hi", pic, "", "", "image/png", true, ""));
        Assert.Equal(2, Directory.GetFiles(sheet.Folder).Length); // the picture and one text, no copy
    }

    [Fact]
    public void The_file_browser_is_handed_only_an_existing_absolute_folder_as_one_argument_without_a_shell()
    {
        // The delegate takes the place of starting a process: it keeps the start info and reports
        // success. The list therefore shows what would have been launched, and that the relative
        // and the missing folder were turned down before that point.
        var seen = new List<ProcessStartInfo>();
        var browser = new SystemFileBrowser(p => { seen.Add(p); return true; });
        Assert.False(browser.ShowFolder("relative/folder"));
        Assert.False(browser.ShowFolder(Path.Combine(root, "missing")));
        Assert.True(browser.ShowFolder(root));
        var psi = Assert.Single(seen);
        Assert.False(psi.UseShellExecute);
        // The folder arrives with a trailing separator added, as a single entry of ArgumentList,
        // so spaces in the path need no quoting.
        Assert.Equal(root + Path.DirectorySeparatorChar, Assert.Single(psi.ArgumentList));
    }

    /// <summary>
    /// The services are registered before the component is added. No screen capture is set here, so
    /// a test that wants a picture registers one before its first step.
    /// </summary>
    private NativeShareHelper Helper()
    {
        w.World.SetService<IShareSheet>(recorded);
        w.World.SetService<IDataFolder>(new DataFolder(Data));
        return new SceneObject("Share").AddComponent<NativeShareHelper>();
    }

    [Fact]
    public void Sharing_a_screenshot_removes_the_old_picture_first_and_shares_once_the_new_one_is_written()
    {
        var helper = Helper();
        w.World.SetService<IScreenCapture>(recorded);
        w.Step();
        Assert.Same(helper, NativeShareHelper.GetInstance());
        var path = Path.Combine(Data, "screenshot.png");
        Directory.CreateDirectory(Data);
        // The helper waits for a file at this path. Were the stale one left in place, it would
        // count as the new picture and be shared at once.
        File.WriteAllBytes(path, new byte[] { 1 });          // a stale picture from an earlier share

        helper.ShareScreenshotWithText("Look!");
        Assert.False(File.Exists(path), "the stale picture was not removed");
        Assert.Equal(new[] { path }, recorded.Captures);
        // The recorder only notes the capture request and writes nothing, so ten frames pass with
        // no file and no share may go out.
        w.Step(10);
        Assert.Empty(recorded.Shares);                       // still waiting for the picture
        File.WriteAllBytes(path, new byte[] { 2 });          // the window writes it at a frame's end
        // Four frames are the longest the helper may take to notice the finished file.
        w.Step(4);
        var share = Assert.Single(recorded.Shares);
        Assert.Equal(("Look!", path, "image/png", true), (share.Body, share.FilePath, share.ContentType, share.ForceChooser));

        // only pictures directly in the folder go
        Directory.CreateDirectory(Path.Combine(Data, "keep"));
        File.WriteAllBytes(Path.Combine(Data, "keep", "a.png"), new byte[] { 3 });
        File.WriteAllBytes(Path.Combine(Data, "prefs.json"), new byte[] { 4 });
        helper.Clear_SavedScreenShots();
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(Path.Combine(Data, "keep", "a.png")) && File.Exists(Path.Combine(Data, "prefs.json")));
    }

    [Fact]
    public void Without_a_window_to_capture_the_text_is_shared_alone_and_the_simple_share_uses_the_helper_texts()
    {
        var helper = Helper();
        w.Step();
        // Nothing is stepped between this call and the assertions, so without a capture service
        // the text must go out immediately, with a null path.
        helper.ShareScreenshotWithText("Look!");
        helper.ShareSimple();
        Assert.Equal(2, recorded.Shares.Count);
        Assert.Equal(("Look!", (string?)null), (recorded.Shares[0].Body, recorded.Shares[0].FilePath));
        Assert.Equal(("Have fun with this game!", "Share Drenchfall:", "text/html", false),
            (recorded.Shares[1].Body, recorded.Shares[1].Subject, recorded.Shares[1].ContentType, recorded.Shares[1].ForceChooser));
    }

    [Fact]
    public void Time_stamped_picture_names_read_day_month_year_and_time()
    {
        // Day 24 cannot be a month, which settles the order, and 8:05:09 shows the padding to two
        // digits. Windows forbids colons in file names, hence the dashes there.
        var name = NativeShareHelper.StampedName(new DateTime(2026, 12, 24, 8, 5, 9), "screenshot.png");
        Assert.Equal(OperatingSystem.IsWindows() ? "24-12-2026_08-05-09_screenshot.png" : "24-12-2026_08:05:09_screenshot.png", name);
    }

    [Fact]
    public void The_win_screen_share_button_writes_into_the_data_folders_shared_folder()
    {
        using var g = new FixtureGame(false, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 30f), "the straight level was not won");
        g.Host.StepSeconds(1f);
        var win = g.Screen<WinView>(UIType.WinView);
        g.Host.Tap(FixtureGame.Centre(win.Transform.Find("ShareBtn")!.SceneObject.GetComponent<Button>()!));
        var shared = Path.Combine(g.DataDir, "Shared");
        // Exactly one text file proves that one tap makes one share. Its message is the helper's
        // own default text, the same one ShareSimple sends.
        var text = Assert.Single(Directory.GetFiles(shared, "share-*.txt"));
        Assert.Contains("Have fun with this game!", File.ReadAllText(text));
        Assert.Equal("WinView", g.Top);
    }

    [Theory]
    [MemberData(nameof(ScreenLayoutTests.Shapes), MemberType = typeof(ScreenLayoutTests))]
    public void The_share_button_keeps_clear_of_the_win_screens_parts(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 30f), "the straight level was not won");
        g.Host.StepSeconds(1.5f);
        var win = g.Screen<WinView>(UIType.WinView).SceneObject;
        ScreenLayoutTests.Separate(width, height, ScreenLayoutTests.Part(win, "PlayNextBtn"), ScreenLayoutTests.Part(win, "ShareBtn"),
            ScreenLayoutTests.Part(win, "Reward"), ScreenLayoutTests.Part(win, "Headline"));
    }

    // ---- cross-promotion ----

    private static readonly CrossShareItem[] Apps =
    {
        new() { name = "Alpha", appID = "A" }, new() { name = "Beta", appID = "B" }, new() { name = "Gamma", appID = "C" },
    };

    /// <summary>A panel as a level scene starts it; null when it removed itself.</summary>
    private MyCrossShare? StartPanel(bool random = false)
    {
        // The fields are filled in between adding the component and stepping the world, because
        // the panel picks its app during that step.
        var o = new SceneObject("CrossShare");
        var nameText = new SceneObject("Name").AddComponent<Text>();
        nameText.Transform.SetParent(o.Transform);
        var panel = o.AddComponent<MyCrossShare>();
        panel.showAtRandom = random;
        // Each panel gets its own list, so dropping an opened app from it cannot shorten the
        // shared Apps array for later panels.
        panel.shareItems = new List<CrossShareItem>(Apps);
        panel.shareNameText = nameText;
        panel.shareBtn = o.AddComponent<Button>();
        w.Step();
        return panel.IsDestroyed || !o.ActiveInHierarchy ? null : panel;
    }

    [Fact]
    public void The_panel_rotates_through_the_apps_and_drops_each_one_opened()
    {
        var opener = new RecordingUrlOpener();
        w.World.SetService<IUrlOpener>(opener);
        w.World.SetService(LinkSettings.Parse("""{ "promotedAppUrl": "https://store.example/app/{0}" }""", "links.json"));

        var shown = new List<string>();
        // Each panel shows the app at the stored index and moves the index on, wrapping after the
        // third. The fourth shows Alpha at 0 and leaves 1 behind.
        for (int i = 0; i < 4; i++) shown.Add(StartPanel()!.currentShareItem!.name);
        Assert.Equal(new[] { "Alpha", "Beta", "Gamma", "Alpha" }, shown);
        Assert.Equal(1, w.Prefs.GetInt(MyCrossShare.PREF_LAST_CLICK_INDEX));

        var beta = StartPanel()!;
        Assert.Equal("Beta", beta.shareNameText!.text);
        beta.shareBtn!.onClick.Invoke();
        w.Step();
        Assert.True(beta.IsDestroyed);
        // Opening Beta stores its own position, 1, instead of the next one, 2. With B dropped the
        // list is [A, C], so Gamma slides into position 1 and is not skipped.
        Assert.Equal((1, ",B"), (w.Prefs.GetInt(MyCrossShare.PREF_LAST_CLICK_INDEX), w.Prefs.GetString(MyCrossShare.PREF_ALREADY_CLICK_IDS)));
        Assert.Equal(new[] { "https://store.example/app/B" }, opener.Opened);
        Assert.Equal("Gamma", StartPanel()!.currentShareItem!.name);   // index 1 now names C

        // The remaining list is [A, C]. Gamma was just shown at 1, so the index wraps to Alpha at
        // 0 and then comes back to Gamma at 1.
        Assert.Equal("Alpha", StartPanel()!.currentShareItem!.name);
        var gamma = StartPanel()!;
        Assert.Equal(("Gamma", 1), (gamma.currentShareItem!.name, gamma.currentIndex));
        gamma.ClickShare();
        w.Step();
        // the stored index 1 is now past the end of [A]: the panel starts again at the first app
        var alpha = StartPanel()!;
        Assert.Equal("Alpha", alpha.currentShareItem!.name);
        alpha.ClickShare();
        w.Step();
        // Ids are appended in the order of the clicks, each with a comma in front. An id holding a
        // comma would be ambiguous here, which is why ParseItems rejects "a,b".
        Assert.Equal(",B,C,A", w.Prefs.GetString(MyCrossShare.PREF_ALREADY_CLICK_IDS));
        for (int i = 0; i < 3; i++) Assert.Null(StartPanel()); // every app opened: the panel removes itself each time
    }

    [Fact]
    public void The_panel_shows_in_about_half_of_the_scenes()
    {
        int shown = 0;
        // Nothing is clicked, so no app drops out and only chance hides a panel. At one half, 200
        // tries give about 100 with a standard deviation near 7, so the bounds lie more than four
        // deviations away.
        for (int i = 0; i < 200; i++) if (StartPanel(random: true) != null) shown++;
        Assert.InRange(shown, 70, 130);
    }

    [Fact]
    public void The_shipped_list_is_empty_so_the_home_screen_panel_removes_itself()
    {
        using var g = new FixtureGame(false, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        // The child is missing from the loaded home screen because its panel found no items, which
        // the next assertion confirms for the shipped resource.
        Assert.Null(home.Transform.Find("CrossShare"));
        Assert.Empty(MyCrossShare.LoadItems("settings/cross_promotion"));
    }

    /// <summary>
    /// The cases are a missing id, an id with a comma, an unknown member, an id of the wrong type
    /// and a missing list. The path has to point at the exact record and member, counted from 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "apps": [ { "name": "A" } ] }""", "$.apps[0].appID")]
    [InlineData("""{ "apps": [ { "appID": "a,b" } ] }""", "$.apps[0].appID")]
    [InlineData("""{ "apps": [ { "appID": "a", "icon": "x" } ] }""", "$.apps[0].icon")]
    [InlineData("""{ "apps": [ { "appID": 5 } ] }""", "$.apps[0].appID")]
    [InlineData("""{ "list": [] }""", "$.apps")]
    public void A_broken_promoted_apps_file_names_the_field(string json, string path)
    {
        var e = Assert.Throws<ContentException>(() => MyCrossShare.ParseItems(json, "settings/cross_promotion.json"));
        Assert.Equal(("settings/cross_promotion.json", path), (e.File, e.JsonPath));
    }
}
