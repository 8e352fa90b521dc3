using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>
/// What the player sees at every window shape: the camera keeps the whole octopus (at either end of
/// the track too) and the track's full width in view, the run's display covers nothing coming down
/// the track, the home screen shows the octopus whole above the play button, and every text that can
/// grow (ten-digit balances, Chinese captions) is measured to fit its box.
/// </summary>
public class ScreenFitTests
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 720, 1280 }, { 500, 2000 }, { 1280, 720 }, { 1920, 1080 } };

    private const float TrackHalfWidth = 5.5f; // the board and its borders
    private const float AheadDistance = 16f; // where the stream meets what comes down the track
    private const float PieceHeight = 3f;

    /// <summary>The corners of the world boxes of every mesh the octopus is drawn with (body, tentacles, nozzle).</summary>
    private static List<Vector3> OctopusCorners()
    {
        var player = SceneObject.Find("Player")!;
        var corners = new List<Vector3>();
        var renderers = new List<MeshRenderer>();
        foreach (var part in new[] { "OctopusModel", "WaterHead" })
        {
            player.Transform.Find(part)!.SceneObject.GetComponentsInChildren(renderers, includeInactive: false);
            foreach (var r in renderers)
            {
                var (min, max) = r.ResolvedMesh!.Bounds();
                for (int i = 0; i < 8; i++)
                    corners.Add(r.Transform.TransformPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z)));
            }
        }
        Assert.True(corners.Count >= 16, "the octopus has meshes");
        return corners;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f, $"{world} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    private static bool Inside(Rect r, Vector2 p) => p.X > r.x && p.X < r.xMax && p.Y > r.y && p.Y < r.yMax;

    private static Rect RectOf(SceneObject screen, string path)
    {
        var t = screen.Transform.Find(path);
        Assert.True(t != null, $"{screen.Name} has no {path}");
        return t!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
    }

    /// <summary>Slides the finger to the window's edge until the octopus stands at that end of the track.</summary>
    private static float SlideToEnd(FixtureGame g, int side, int width, int height)
    {
        var player = SceneObject.Find("Player")!;
        var at = new Vector2(width / 2f, height * 0.45f);
        g.Host.Down(at);
        g.Host.Step();
        for (int i = 0; i < 240 && side * player.Transform.Position.X < 4.49f; i++)
        {
            at.X = Math.Clamp(at.X + side * 6f, 1f, width - 1f);
            if (at.X <= 1f || at.X >= width - 1f) { g.Host.Up(); g.Host.Step(); at.X = width / 2f; g.Host.Down(at); }
            else g.Host.Move(at);
            g.Host.Step();
        }
        g.Host.Up();
        g.Host.Step();
        return player.Transform.Position.X;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_whole_octopus_and_the_track_stay_in_view_at_both_ends_and_the_display_covers_nothing_coming(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(0.8f); // the display's enter animation
        var game = g.Screen<GameView>(UIType.GameView).SceneObject;
        var display = new[] { "TopBar/CoinPill", "TopBar/ScoreText", "Progress", "Water" };

        foreach (int side in new[] { -1, 1 })
        {
            float x = SlideToEnd(g, side, width, height);
            Assert.Equal(4.5f * side, x, 2);
            float z = SceneObject.Find("Player")!.Transform.Position.Z;
            var seen = OctopusCorners();
            // The track's edges where the octopus stands, and the stretch coming at it up to the height of its pieces.
            int octopusPoints = seen.Count;
            for (int k = -1; k <= 1; k += 2) seen.Add(new Vector3(k * TrackHalfWidth, 0f, z));
            float margin = ScreenLayoutTests.SafeMargin(width, height) - 0.5f;
            for (int i = 0; i < seen.Count; i++)
            {
                var c = seen[i];
                var p = Screen(c);
                Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height,
                    $"at {width}x{height} with the octopus at x {x}: {c} is drawn at {p}, outside the window");
                if (i < octopusPoints)
                    Assert.True(p.X >= margin && p.X <= width - margin, $"at {width}x{height} with the octopus at x {x}: {c} is drawn at {p}, within the safe margin of the window's side");
                foreach (var part in display)
                    Assert.False(Inside(RectOf(game, part), p), $"at {width}x{height}: {part} covers the octopus or the track beside it ({c})");
            }
            for (float ahead = 0f; ahead <= AheadDistance; ahead += 1f)
                for (float across = -TrackHalfWidth; across <= TrackHalfWidth; across += 1.1f)
                    for (float up = 0f; up <= PieceHeight; up += 1.5f)
                    {
                        var p = Screen(new Vector3(across, up, z + ahead));
                        foreach (var part in display)
                            Assert.False(Inside(RectOf(game, part), p),
                                $"at {width}x{height}: {part} covers the track {ahead} units ahead (x {across}, height {up})");
                    }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_octopus_moves_across_the_window_the_way_the_finger_slides(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.LoadScene("Boot");
        g.Host.Tap(FixtureGame.Centre(g.WaitForHome().tapPlayBtn!));
        g.Host.StepSeconds(0.8f); // the camera has come from the home view to the run's
        var player = SceneObject.Find("Player")!.Transform;
        foreach (int side in new[] { 1, -1 })
        {
            float before = Screen(player.Position).X;
            var at = new Vector2(width / 2f, height * 0.45f);
            g.Host.Down(at);
            g.Host.Step();
            for (int i = 0; i < 20; i++)
            {
                at.X += side * 4f;
                g.Host.Move(at);
                g.Host.Step();
            }
            g.Host.Up();
            g.Host.Step();
            float after = Screen(player.Position).X;
            Assert.True(side * (after - before) > 0.02f * width, $"at {width}x{height} a slide of the finger by {side * 80} pixels moved the octopus from {before} to {after} on the screen");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bonus_level_shows_the_octopus_whole_above_its_start_button(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.LoadScene(WinView.BonusScene);
        g.Host.StepSeconds(1.5f);
        var canvas = SceneObject.Find("BonusCanvas")!;
        var (lo, hi) = OctopusWholeAndClearOf(canvas, width, height, "the bonus level's ", "TapPlayBtn", "CountdownText", "Tally", "TitleText");
        // Kept clear by standing far back, it would be a speck: on a wide window the height decides its size, upright the width.
        if (width > height) Assert.True(hi.Y - lo.Y >= 0.15f * height, $"at {width}x{height} the octopus is drawn {hi.Y - lo.Y} pixels high");
        else Assert.True(hi.X - lo.X >= 0.12f * width, $"at {width}x{height} the octopus is drawn {hi.X - lo.X} pixels wide");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_home_screen_shows_the_octopus_whole_above_the_play_button(int width, int height) => HomeShowsTheOctopus(width, height, 1);

    [Theory]
    [InlineData(540, 960, 10)] // the beam vehicle under the octopus
    [InlineData(1280, 720, 10)]
    [InlineData(500, 2000, 3)] // a tank on its back
    public void The_home_screen_frames_the_octopus_with_its_equipment(int width, int height, int equip) => HomeShowsTheOctopus(width, height, equip);

    /// <summary>Every corner of the octopus's box is drawn inside the window and under none of the named parts; returns the box on screen.</summary>
    private static (Vector2 lo, Vector2 hi) OctopusWholeAndClearOf(SceneObject screen, int width, int height, string whose, params string[] parts)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in OctopusCorners())
        {
            var p = Screen(c);
            Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"at {width}x{height}: {c} is drawn at {p}, outside the window");
            foreach (var part in parts)
                Assert.False(Inside(RectOf(screen, part), p), $"at {width}x{height}: {whose}{part} covers the octopus ({c} at {p})");
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return (lo, hi);
    }

    private static void HomeShowsTheOctopus(int width, int height, int equip)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.World.RequireService<IPreferenceStore>().SetInt(MyGameData.PREF_OCTOPUS_EQUIP_INDEX, equip);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome().SceneObject;
        var (lo, hi) = OctopusWholeAndClearOf(home, width, height, "", "PlayArea/TapPlayBtn", "PlayArea/HintGroup", "Title", "LevelRow",
            "Upgrades/Slide/VolumeBtn", "Upgrades/Slide/RecoverBtn", "Upgrades/Slide/OfflineBtn", "TopBar/CoinPill", "TopBar/DiamondPill");
        // The camera frames the octopus in the stage: as large as the stage lets it be (less the room left for
        // its idle bob and the corners of its box), standing at its foot.
        var stage = RectOf(home, "StageFrame");
        Assert.True(lo.X >= stage.x - 1f && hi.X <= stage.xMax + 1f && lo.Y >= stage.y - 1f && hi.Y <= stage.yMax + 1f,
            $"at {width}x{height}: the octopus ({lo} to {hi}) is not inside its stage {stage}");
        Assert.True(hi.X - lo.X >= 0.8f * stage.width || hi.Y - lo.Y >= 0.8f * stage.height,
            $"at {width}x{height}: the octopus ({hi - lo}) is small in its stage ({stage.width}x{stage.height})");
        Assert.True(lo.Y - stage.y < 0.03f * height, $"at {width}x{height}: the octopus floats {lo.Y - stage.y} pixels above its stage's foot");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_lose_screen_leaves_where_the_wall_struck_in_sight_and_fills_its_bar_to_how_far_the_run_got(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Wall"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 10f));
        var lose = g.Screen<LoseView>(UIType.LoseView);
        Assert.Equal("0% OF THE WAY", lose.progressText!.text); // it counts up from nothing
        g.Host.StepSeconds(2f);
        var panel = RectOf(lose.SceneObject, "Panel");
        var wall = SceneObject.Find("MainContainer")!.Transform.Find("Level_1/Wall/Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        var (min, max) = wall.ResolvedMesh!.Bounds();
        // The wall spans the track: the stretch of it round the octopus (as far as the crash view reaches) is what must show.
        var octopus = SceneObject.Find("Player")!.Transform.Position;
        var reach = Camera.main!.GetComponent<CameraMove>()!.crashReach;
        for (int i = 0; i < 8; i++)
        {
            var corner = wall.Transform.TransformPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
            var p = Screen(Vector3.Clamp(corner, octopus - reach, octopus + reach));
            Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"at {width}x{height}: the wall near the octopus is drawn at {p}, outside the window");
            Assert.False(Inside(panel, p), $"at {width}x{height}: the lose card covers the wall near the octopus at {p}");
        }

        float reached = SceneObject.Find("MainContainer")!.GetComponent<MainGameController>()!.RunProgress;
        Assert.InRange(reached, 0.1f, 0.9f); // the wall stands part of the way along
        Assert.Equal(reached, lose.progressImg!.fillAmount, 3);
        Assert.Equal($"{MathF.Round(reached * 100f)}% OF THE WAY", lose.progressText.text);
    }

    /// <summary>The smallest screen box round <paramref name="points"/>.</summary>
    private static Rect ScreenBox(List<Vector3> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in points)
        {
            var p = Screen(c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void At_the_finish_the_camera_draws_the_octopus_larger_under_the_ribbon_and_the_gate_never_crosses_it(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (2, "Empty"));
        Constants.SetGameLevel(2);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        var endLine = SceneObject.Find("MainContainer")!.Transform.Find("EndLine")!;
        var banner = endLine.Find("Banner")!;
        var player = SceneObject.Find("Player")!;
        Assert.True(g.Host.RunUntil(() => player.Transform.Position.Z > endLine.Position.Z - 3f, 30f), "the octopus never came near the end line");
        float runHeight = ScreenBox(OctopusCorners()).height;
        var view = g.Screen<GameView>(UIType.GameView);
        var ribbon = view.FinishRibbon;
        Assert.True(ribbon != null, "the finish banner has no ribbon slot");
        Assert.True(g.Host.RunUntil(() => endLine.SceneObject.Tag == "Untagged", 5f), "the end line was never crossed");
        var bannerCorners = new List<Vector3>();
        var renderers = new List<MeshRenderer>();
        // Every frame from the crossing to the win: a banner still to be seen and nearer the camera than
        // the octopus's middle must not be drawn over the octopus.
        for (int f = 0; f < 90 && g.Top != "WinView"; f++)
        {
            g.Host.Step();
            var octopus = ScreenBox(OctopusCorners());
            float camZ = Camera.main!.Transform.Position.Z;
            if (banner.LocalScale.Y < 0.01f || banner.Position.Z - camZ > player.Transform.Position.Z - camZ) continue;
            bannerCorners.Clear();
            CameraShot.AddCorners(banner.SceneObject, renderers, bannerCorners);
            if (bannerCorners.Exists(c => Camera.main.WorldToScreenPoint(c).Z <= 0f)) continue; // it has passed the lens
            var b = ScreenBox(bannerCorners);
            bool overlaps = b.x < octopus.xMax && b.xMax > octopus.x && b.y < octopus.yMax && b.yMax > octopus.y;
            Assert.False(overlaps, $"at {width}x{height}, frame {f} after the crossing: the gate's banner ({b}) is drawn over the octopus ({octopus})");
        }
        // Eased in: the octopus is drawn larger than in the run, whole, between the water bar and the ribbon.
        var foot = ribbon!.GetScreenRect().y;
        var box = ScreenBox(OctopusCorners());
        Assert.True(box.height > (width > height ? 0.9f : 1.2f) * runHeight, $"at {width}x{height}: the octopus is drawn {box.height:0} px tall at the finish, {runHeight:0} px in the run");
        Assert.True(box.x >= 0f && box.xMax <= width && box.y >= 0.16f * height, $"at {width}x{height}: the octopus ({box}) is not inside the window above the water bar");
        Assert.True(box.yMax <= foot, $"at {width}x{height}: the octopus's top ({box.yMax:0}) reaches into the ribbon (its foot at {foot:0})");
        // Upright, the win card fills the middle: the camera goes back to the run's view, the octopus to its place below the card.
        if (width > height) return;
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 3f), "the run was never won");
        g.Host.StepSeconds(1f);
        Assert.Equal(0f, Camera.main!.GetComponent<CameraMove>()!.FinishWeight);
        float winHeight = ScreenBox(OctopusCorners()).height;
        Assert.True(MathF.Abs(winHeight - runHeight) < 0.15f * runHeight, $"at {width}x{height}: the octopus is drawn {winHeight:0} px tall under the win card, {runHeight:0} px in the run");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void On_a_wide_window_the_win_card_leaves_the_octopus_at_the_finish_in_sight(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (2, "Empty"));
        Constants.SetGameLevel(2);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 30f), "the run was never won");
        g.Host.StepSeconds(1f);
        var win = g.Screen<WinView>(UIType.WinView).SceneObject;
        var covers = new[] { "Panel", "PlayNextBtn", "ShareBtn" };
        foreach (var c in OctopusCorners())
        {
            var p = Screen(c);
            Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"at {width}x{height}: {c} is drawn at {p}, outside the window");
            foreach (var part in covers)
                Assert.False(Inside(RectOf(win, part), p), $"at {width}x{height}: the win screen's {part} covers the octopus ({c} at {p})");
        }
    }

    /// <summary>Every one-line text in the frame's drawing measures no wider than the box it is drawn in.</summary>
    private static void TextsFit(FixtureGame g, string moment)
    {
        var measurer = g.Host.World.GetService<TextMeasurer>();
        Assert.NotNull(measurer);
        var list = g.Host.World.GetOrAddSystem<UiSystem>().Rebuild();
        int checkedTexts = 0;
        foreach (var c in list.Commands)
        {
            if (c.Kind != UiDrawKind.Text || c.Wrap || string.IsNullOrEmpty(c.Text)) continue;
            float w = measurer!.Width(c.Text, c.FontSize);
            Assert.True(w <= c.Rect.Z + 0.5f, $"{moment}: \"{c.Text}\" is {w:0.#} pixels wide in a box of {c.Rect.Z:0.#}");
            checkedTexts++;
        }
        Assert.True(checkedTexts > 3, $"{moment}: texts were drawn");
    }

    [Theory]
    [InlineData(540, 960, "en-US")]
    [InlineData(540, 960, "zh-CN")]
    [InlineData(500, 2000, "en-US")]
    [InlineData(1280, 720, "zh-CN")]
    public void Ten_digit_balances_and_translations_fit_their_boxes(int width, int height, string culture)
    {
        using var g = new FixtureGame(culture, true, width, height, (1, "Wall"));
        var prefs = g.Host.World.RequireService<IPreferenceStore>();
        prefs.SetInt(Constants.PREF_ALL_MONEY_COUNT, 1_234_567_890);
        prefs.SetInt(Constants.PREF_ALL_DIAMOND_COUNT, int.MaxValue);
        foreach (var key in new[] { MyGameData.PREF_WATER_VOLUME_LEVEL, MyGameData.PREF_WATER_RECOVER_LEVEL, MyGameData.PREF_OFFLINE_MONEY_LEVEL })
            prefs.SetInt(key, 39);
        long now = (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        prefs.SetString(HomeView.LAST_OPEN_TIMESTAMP, (now - 5 * 3600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        var dialog = home.offlineMoneyView!;
        Assert.True(dialog.ActiveSelf);
        TextsFit(g, "the offline dialog over the home screen");

        g.Host.Tap(FixtureGame.Centre(dialog.Transform.Find("CollectBtn")!.SceneObject.GetComponent<Button>()!));
        g.Host.StepSeconds(0.2f);
        Assert.Equal(10, home.coinText!.text.Length); // the plain balance after collecting
        TextsFit(g, "the home screen after collecting");

        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(0.8f);
        TextsFit(g, "the run");
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 10f));
        g.Host.StepSeconds(1f);
        TextsFit(g, "the lose screen");
        VideoAdManager.Instance!.ShowVideo(null, null);
        g.Host.Step();
        TextsFit(g, "the video card");
    }
}
