/*
 * Checks where UI elements land in window pixels, what the draw list then holds, and which points
 * hit an element. The tests place elements in canvas units with UiFixture and read the result
 * through GetScreenRect, Draw or Hit, so expected pixels are units times the canvas scale, which
 * is 0.5 for the fixture's default 540 × 960 window. Two y directions are in play: screen
 * rectangles count up from the window's bottom, draw commands count down from its top.
 */
using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares the four numbers within 0.01 px, since scaled values are floating-point products
    /// that need not be exact; the message names the element because one test checks four of them.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, string what)
    {
        const float tol = 0.01f;
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"{what}: expected {expected}, got {actual}");
    }

    // Expected screen rectangles (pixels, origin bottom-left) worked out by hand from the reference
    // layout: portrait 540 × 960 has scale 0.5 (canvas 1080 × 1920 units); landscape 1920 × 1080 has
    // scale min(1920/1080, 1080/1920) = 0.5625 (canvas 3413.3 × 1920 units).
    [Theory]
    [InlineData(540, 960, 0.5f,
        430f, 895f, 100f, 50f,       // top-right badge
        10f, 5f, 520f, 40f,          // bottom bar stretched across
        120f, 430f, 300f, 200f,      // centred panel
        125f, 600f, 25f, 25f)]       // corner child of the panel
    [InlineData(540, 1400, 0.5f,         // a taller phone: the canvas grows to 1080 × 2800 units
        430f, 1335f, 100f, 50f,
        10f, 5f, 520f, 40f,
        120f, 650f, 300f, 200f,
        125f, 820f, 25f, 25f)]
    [InlineData(1920, 1080, 0.5625f,
        1796.25f, 1006.875f, 112.5f, 56.25f,
        11.25f, 5.625f, 1897.5f, 45f,
        791.25f, 483.75f, 337.5f, 225f,
        796.875f, 675f, 28.125f, 28.125f)]
    public void Anchored_elements_land_where_they_belong_in_portrait_and_landscape(int w, int h, float scale,
        float bx, float by, float bw, float bh, float sx, float sy, float sw, float sh,
        float px, float py, float pw, float ph, float cx, float cy, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        // Anchors and pivot sit at the top-right corner, so the position moves that corner: (1080
        // - 20, 1920 - 30) = (1060, 1890) units, or (530, 945) px at scale 0.5. Taking off 100 ×
        // 50 px gives the expected lower-left corner (430, 895).
        var badge = UiFixture.Element("Badge", f.Root, new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100));
        // The anchors lie apart in x, so the width is their distance plus the size's x: 1080 - 40
        // = 1040 units, or 520 px. In y they coincide, and 80 is the height itself.
        var bar = UiFixture.Element("Bar", f.Root, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 80));
        var panel = UiFixture.Centered("Panel", f.Root, new(0, 100), new(600, 400));
        // The anchors refer to the panel, not the canvas. In the 540 × 960 case the panel's
        // top-left is (240, 1260) units, so this element's top-left is (250, 1250) and its lower
        // edge 1200, which is 600 px.
        var corner = UiFixture.Element("Corner", panel.Transform, new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 50));

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(bx, by, bw, bh), badge.GetScreenRect(), "badge");
        AssertRect(new Rect(sx, sy, sw, sh), bar.GetScreenRect(), "bar");
        AssertRect(new Rect(px, py, pw, ph), panel.GetScreenRect(), "panel");
        AssertRect(new Rect(cx, cy, cw, ch), corner.GetScreenRect(), "corner");
    }

    [Fact]
    public void Resizing_the_window_relayouts_and_the_draw_list_uses_window_pixels_from_the_top_left()
    {
        using var f = new UiFixture(540, 960);
        var badge = UiFixture.Element("Badge", f.Root, new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100));
        var img = UiFixture.Img(badge);
        img.color = Color.Red;
        f.Frame();
        var cmd = Assert.Single(f.World.GetService<UiDrawList>()!.Commands.ToArray());
        Assert.Equal(UiDrawKind.Rect, cmd.Kind);
        // The y is turned over: the badge's top edge is 895 + 50 = 945 px above the bottom, and
        // 960 - 945 leaves 15 px from the top.
        Assert.Equal(new Vector4(430, 15, 100, 50), cmd.Rect);
        Assert.Equal(Color.Red, cmd.Color);

        f.World.ScreenWidth = 1920;
        f.World.ScreenHeight = 1080;
        f.Frame();
        cmd = f.World.GetService<UiDrawList>()!.Commands[0];
        Assert.Equal(1796.25f, cmd.Rect.X, 3);
        Assert.Equal(1080f - 1063.125f, cmd.Rect.Y, 3);
        // The layout inputs stay in canvas units and must survive a resize; only the pixels
        // derived from them change.
        Assert.Equal(new Vector2(-20, -30), badge.anchoredPosition);
    }

    [Fact]
    public void A_world_move_of_an_element_is_in_screen_pixels_and_its_anchored_position_follows()
    {
        using var f = new UiFixture(540, 960);
        var hint = UiFixture.Centered("Hint", f.Root, new(0, -300), new(100, 100));
        var before = hint.GetScreenRect();
        hint.Transform.TweenMoveX(350f, 0.5f).SetRelative();
        // Forty frames of 1/60 s come to about 0.67 s, past the end of the 0.5 s tween, so the
        // element is at rest when it is read.
        f.Frame(40);
        var after = hint.GetScreenRect();
        Assert.Equal(before.x + 350f, after.x, 2);
        Assert.Equal(before.y, after.y, 3);
        Assert.Equal(700f, hint.anchoredPosition.X, 2); // 350 px at 0.5 px per unit
        Assert.Equal(-300f, hint.anchoredPosition.Y, 3);

        // The link runs both ways: writing the anchored position moves the element on screen, and
        // zero with middle anchors is the window's centre.
        hint.anchoredPosition = new Vector2(0, 0);
        Assert.Equal(new Vector2(270, 480), hint.GetScreenRect().center);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_a_disabled_canvas_draws_nothing()
    {
        using var f = new UiFixture();
        var top = new SceneObject("Shop").AddComponent<Canvas>();
        top.sortingOrder = 5;
        // The Shop image is added before the Home image yet has to be drawn last, so the order in
        // which images are made cannot pass for the sorting order.
        UiFixture.Img(UiFixture.Centered("ShopBg", top.Transform, default, new(200, 200))).color = Color.Blue;
        UiFixture.Img(UiFixture.Centered("HomeBg", f.Root, default, new(200, 200))).color = Color.Green;

        var cmds = f.Draw().Commands.ToArray();
        Assert.Equal(new[] { Color.Green, Color.Blue }, cmds.Select(c => c.Color).ToArray());

        f.Canvas.Enabled = false;
        cmds = f.Draw().Commands.ToArray();
        Assert.Equal(new[] { Color.Blue }, cmds.Select(c => c.Color).ToArray());
    }

    /// <summary>
    /// Amounts outside 0..1 are pulled to the nearer end and NaN becomes 0. NaN has its own row
    /// because comparisons with it are false, so an ordinary clamp can let it through.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f, FillMethod.Horizontal, UiFillMethod.Horizontal)]
    [InlineData(1.3f, 1f, FillMethod.Horizontal, UiFillMethod.Horizontal)]
    [InlineData(-0.2f, 0f, FillMethod.Horizontal, UiFillMethod.Horizontal)]
    [InlineData(float.NaN, 0f, FillMethod.Horizontal, UiFillMethod.Horizontal)]
    [InlineData(0.7f, 0.7f, FillMethod.Vertical, UiFillMethod.Vertical)]
    [InlineData(5f, 1f, FillMethod.Vertical, UiFillMethod.Vertical)]
    [InlineData(0.25f, 0.25f, FillMethod.Radial360, UiFillMethod.Radial360)]
    [InlineData(-1f, 0f, FillMethod.Radial360, UiFillMethod.Radial360)]
    public void Fill_amount_is_clamped_and_drawn_clamped(float set, float expected, FillMethod method, UiFillMethod drawn)
    {
        using var f = new UiFixture();
        var img = UiFixture.Img(UiFixture.Centered("Bar", f.Root, default, new(400, 40)));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = 2;
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
        var cmds = f.Draw().Commands;
        // A fill of zero puts no command in the list, so the test has to stop before it indexes
        // cmds[0].
        if (expected == 0f) { Assert.Equal(0, cmds.Length); return; }
        Assert.Equal(drawn, cmds[0].Fill);
        Assert.Equal(expected, cmds[0].FillAmount);
        Assert.Equal(2, cmds[0].FillOrigin);
        img.type = ImageType.Simple;                  // a simple image ignores its fill amount
        Assert.Equal(UiFillMethod.None, f.Draw().Commands[0].Fill);
    }

    [Fact]
    public void Texts_keep_their_string_and_scale_font_size_and_shapes_map_to_draw_kinds()
    {
        using var f = new UiFixture();
        var t = UiFixture.Centered("Label", f.Root, default, new(600, 100)).SceneObject.AddComponent<Text>();
        t.text = "关卡 12 — Level";
        t.fontSize = 48;
        t.outline = 4;
        var dot = UiFixture.Img(UiFixture.Centered("Dot", f.Root, default, new(50, 50)));
        dot.shape = ImageShape.Circle;
        var pic = UiFixture.Img(UiFixture.Centered("Pic", f.Root, default, new(50, 50)));
        pic.sprite = "Textures/Coin";
        var card = UiFixture.Img(UiFixture.Centered("Card", f.Root, default, new(300, 400)));
        card.shape = ImageShape.RoundedRectangle;
        card.cornerRadius = 24f;
        card.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);
        var cmds = f.Draw().Commands.ToArray();
        // Commands follow the order in which the siblings were added. A sprite name turns an image
        // into a Sprite command, while a rounded rectangle stays a Rect and carries its rounding
        // in CornerRadius.
        Assert.Equal(new[] { UiDrawKind.Text, UiDrawKind.Circle, UiDrawKind.Sprite, UiDrawKind.Rect }, cmds.Select(c => c.Kind).ToArray());
        Assert.Equal(18f, cmds[3].CornerRadius, 3);   // 24 units × canvas 0.5 × the smaller element scale 1.5
        Assert.Equal(0f, cmds[1].CornerRadius);
        Assert.Equal("关卡 12 — Level", cmds[0].Text);
        // Font size and outline are set in canvas units and drawn in pixels: 48 × 0.5 = 24 and 4 ×
        // 0.5 = 2.
        Assert.Equal(24f, cmds[0].FontSize);
        Assert.Equal(2f, cmds[0].Outline);
        Assert.Equal("Textures/Coin", cmds[2].Texture);
    }

    [Fact]
    public void Grid_places_active_children_in_cells_and_switched_off_leaves_them()
    {
        using var f = new UiFixture();
        var content = UiFixture.Element("Content", f.Root, new(0, 1), new(0, 1), new(0, 1), default, new(400, 1000));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(100, 50);
        grid.spacing = new(10, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        var items = new RectTransform[5];
        for (int i = 0; i < 5; i++) items[i] = UiFixture.Centered($"Item{i}", content.Transform, default, new(10, 10));
        items[1].SceneObject.SetActive(false); // inactive children take no cell

        // No frame runs here; by the time the rebuild returns, the grid must have replaced the
        // items' 10 × 10 size with the cell size.
        f.Draw();
        // item 4 is the fourth active child: column 0, row 1 → top-left at (0, -(50 + 20)) from the content's top-left
        Assert.Equal(new Vector2(100, 50), items[4].sizeDelta);
        Assert.Equal(new Vector2(50, -95), items[4].anchoredPosition); // centre pivot: + half a cell
        // Item 2 is the second active child because item 1 is off: column 1 starts at 100 + 10 =
        // 110, and half a cell more leads to the centre.
        Assert.Equal(new Vector2(110 + 50, -25), items[2].anchoredPosition);

        grid.Enabled = false;
        items[4].anchoredPosition = new Vector2(300, -300);
        f.Draw();
        // Had the grid still run, the rebuild would have put item 4 back at (50, -95).
        Assert.Equal(new Vector2(300, -300), items[4].anchoredPosition);
    }

    [Fact]
    public void A_turned_element_draws_its_unturned_rectangle_with_the_turn_and_is_hit_only_on_its_shape()
    {
        using var f = new UiFixture();
        var gem = UiFixture.Centered("Gem", f.Root, default, new(200, 200));
        gem.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        UiFixture.Img(gem);
        var cmd = f.Draw().Commands[0];
        // The 200 units are 100 px, given as if there were no turn, so Rect only describes the
        // drawn shape together with Rotation and Pivot.
        Assert.Equal(new Vector4(220, 430, 100, 100), cmd.Rect);
        Assert.Equal(45f, cmd.Rotation, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), cmd.Pivot);
        // a diamond of half-diagonal 70.7 px around (270, 480): its bounding box corner is empty
        Assert.True(f.Hit(new Vector2(270, 480 + 65)).Any);
        // The point is inside the bounding box, as 45 is less than 70.7, but outside the diamond,
        // where |dx| + |dy| may reach 70.7 and is 90 here.
        Assert.False(f.Hit(new Vector2(270 + 45, 480 + 45)).Any);
        // For a turned element this is the box around its turned corners: 100 px × √2 = 141.42.
        var bounds = gem.GetScreenRect();
        Assert.Equal(141.42f, bounds.width, 1);
    }
}
