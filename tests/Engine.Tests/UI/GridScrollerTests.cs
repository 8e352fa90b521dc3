/*
 * Checks that a scrolling grid shows a long list with a small set of views, each bound to a new
 * index when its line is reused. Make builds the parts; a test then calls Init with OnChange, runs
 * a frame and scrolls. OnChange records what each view was last bound to, and AssertShown compares
 * that record with the scroller's answers and the cell positions. Init comes before any scrolling,
 * and Bound must be emptied before a second Init on the same grid.
 */
using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.UI;

public class GridScrollerTests
{
    // Cells of 200 units with 20 between them: a step of 220. A view of 880 × 1540 units holds 4 × 7 cells.
    private const float Step = 220f;

    private sealed class Grid
    {
        public required GridScroller Scroller;
        public required ScrollRect Scroll;
        public required RectTransform Content;
        /// <summary>
        /// The latest index bound to each view. A rebind overwrites its entry, but the entry of a
        /// discarded view stays until cleared.
        /// </summary>
        public readonly Dictionary<Transform, int> Bound = new();
        /// <summary>
        /// Counts repeated binds too, which Bound would hide.
        /// </summary>
        public int Calls;

        public void OnChange(Transform view, int index)
        {
            Bound[view] = index;
            Calls++;
        }
    }

    /// <summary>
    /// Leaves Init to the caller, so a test can take a part away first. The content hangs from its
    /// top left corner: scrolling down makes its Y positive, scrolling right makes its X negative.
    /// </summary>
    private static Grid Make(UiFixture f, Movement move, Vector2 viewSize)
    {
        var view = UiFixture.Centered("Levels", f.Root, default, viewSize);
        UiFixture.Img(view);
        var content = move == Movement.Vertical
            ? UiFixture.Element("Content", view.Transform, new(0, 1), new(1, 1), new(0, 1), default, new(0, 100))
            : UiFixture.Element("Content", view.Transform, new(0, 0), new(0, 1), new(0, 1), default, new(100, 0));
        var layout = content.SceneObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new(200, 200);
        layout.spacing = new(20, 20);
        // Placed under the root, not the content, so the content's child count covers views only.
        var template = UiFixture.Element("Item", f.Root, new(0.5f), new(0.5f), new(0.5f), default, new(50, 50));
        UiFixture.Btn(template);
        template.SceneObject.SetActive(false);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.inertia = false;
        var scroller = view.SceneObject.AddComponent<GridScroller>();
        scroller._grid = content;
        scroller._itemTemplate = template.SceneObject;
        scroller._moveType = move;
        return new Grid { Scroller = scroller, Scroll = scroll, Content = content };
    }

    /// <summary>Every item index from <paramref name="from"/> to <paramref name="to"/> has exactly one view, placed in its own cell and bound to it.</summary>
    private static void AssertShown(Grid g, int from, int to, Movement move, int perLine)
    {
        for (int i = from; i <= to; i++)
        {
            var view = g.Scroller.ViewOf(i);
            Assert.True(view != null, $"item {i} has no view");
            Assert.Equal(i, g.Bound[view!.Transform]);
            // Items fill one line before starting the next. With 4 per line, item 37 has across 1
            // and along 9, so (220, −1980) when vertical; with 3 per line sideways, item 7 has
            // across 1 and along 2, so (440, −220).
            int across = i % perLine, along = i / perLine;
            var want = move == Movement.Vertical ? new Vector2(Step * across, -Step * along) : new Vector2(Step * along, -Step * across);
            Assert.Equal(want, view.anchoredPosition);
        }
        // Two views bound to one index would leave fewer distinct values than indices, even
        // outside the checked range.
        Assert.Equal(g.Scroller.ViewIndices.Count, g.Bound.Values.Distinct().Count());
    }

    /// <summary>
    /// The view holds 880/220 = 4 columns and 1540/220 = 7 rows; two further rows are kept, which
    /// makes 4 × 9 = 36 views.
    /// </summary>
    [Fact]
    public void A_4_by_7_grid_of_200_items_makes_36_views_and_one_row_down_relabels_the_top_row_37_to_40()
    {
        using var f = new UiFixture();
        var g = Make(f, Movement.Vertical, new(880, 1540));
        g.Scroller.Init(g.OnChange, 200);
        f.Frame();
        Assert.Equal(36, g.Scroller.ViewCount);
        Assert.Equal((4, 9), g.Scroller.Lines);
        Assert.Equal(36, g.Content.Transform.ChildCount);
        Assert.Equal(Enumerable.Range(0, 36), g.Bound.Values.Order());
        Assert.Equal(50 * Step, g.Content.rect.height, 2);   // 50 rows of 4
        Assert.Equal(1f, g.Scroll.verticalNormalizedPosition, 4);
        // Holds the transforms, not the indices, to show later that the same four objects were
        // reused.
        var topRow = Enumerable.Range(0, 4).Select(i => g.Scroller.ViewOf(i)!.Transform).ToArray();

        // one wheel notch of exactly one row
        g.Scroll.scrollSensitivity = Step;
        f.World.Input.SetPointer(false, new Vector2(270, 480));
        f.World.Input.AddScroll(-1f);
        f.Frame();
        Assert.Equal(Step, g.Content.anchoredPosition.Y, 2);
        Assert.Equal(new[] { 36, 37, 38, 39 }, topRow.Select(t => g.Bound[t]));   // shown as levels 37 to 40
        Assert.Equal(new Vector2(0, -Step * 9), ((RectTransform)g.Scroller.ViewOf(36)!).anchoredPosition);
        AssertShown(g, 4, 39, Movement.Vertical, 4);
        Assert.Null(g.Scroller.ViewOf(0));
    }

    /// <summary>
    /// Ten items stay below the 36 views there is room for, so no line is ever reused: moving the
    /// content two rows and reporting it by hand must cause no eleventh bind.
    /// </summary>
    [Fact]
    public void Fewer_items_than_room_make_one_view_each_and_never_swap()
    {
        using var f = new UiFixture();
        var g = Make(f, Movement.Vertical, new(880, 1540));
        g.Scroller.Init(g.OnChange, 10);
        f.Frame();
        Assert.Equal(10, g.Scroller.ViewCount);
        Assert.Equal(10, g.Calls);
        g.Content.anchoredPosition = new Vector2(0, 2 * Step);
        g.Scroller.OnValueChanged(new Vector2(0, 0.5f));
        f.Frame();
        Assert.Equal(10, g.Calls);
        AssertShown(g, 0, 9, Movement.Vertical, 4);
    }

    // Jumps straight to the far end and back (as a fling or a set position does): every item in view
    // keeps a view of its own, the last line can be reached, and nothing is ever bound twice.
    [Theory]
    [InlineData(Movement.Vertical, 1320f, 1540f, 200)]   // 6 across: 34 rows for 200 items
    [InlineData(Movement.Vertical, 880f, 1540f, 203)]
    [InlineData(Movement.Horizontal, 1540f, 660f, 100)]  // 3 rows, scrolling sideways
    public void Jumping_to_either_end_leaves_every_item_in_view_with_its_own_view(Movement move, float w, float h, int items)
    {
        using var f = new UiFixture();
        var g = Make(f, move, new(w, h));
        g.Scroller.Init(g.OnChange, items);
        f.Frame();
        int perLine = move == Movement.Vertical ? g.Scroller.Lines.Columns : g.Scroller.Lines.Rows;
        // One line more than fits exactly, since a view stopped part-way through a line shows a
        // piece of another: 1540/220 + 1 = 8.
        int visibleLines = (int)((move == Movement.Vertical ? h : w) / Step) + 1;
        var end = move == Movement.Vertical ? new Vector2(0, 0) : new Vector2(1, 0);
        var start = move == Movement.Vertical ? new Vector2(0, 1) : new Vector2(0, 0);
        // The second round starts from views that the first has already reused.
        for (int round = 0; round < 2; round++)
        {
            g.Scroll.normalizedPosition = end;
            f.Frame();
            float offset = move == Movement.Vertical ? g.Content.anchoredPosition.Y : -g.Content.anchoredPosition.X;
            int firstLine = (int)(offset / Step);
            float length = move == Movement.Vertical ? g.Content.rect.height : g.Content.rect.width;
            // Rounds up, so a part-filled last line counts: (200 + 5) / 6 = 34, the last holding 2
            // items.
            int lines = (items + perLine - 1) / perLine;
            Assert.True(length >= lines * Step - 20f, $"the content ({length} units) ends before its last line of items ({lines} lines)");
            AssertShown(g, firstLine * perLine, items - 1, move, perLine);

            g.Scroll.normalizedPosition = start;
            f.Frame();
            AssertShown(g, 0, Math.Min(items, visibleLines * perLine) - 1, move, perLine);
        }
    }

    [Fact]
    public void Init_again_rebuilds_from_scratch_and_refresh_rebinds_every_view()
    {
        using var f = new UiFixture();
        var g = Make(f, Movement.Vertical, new(880, 1540));
        // Starts halfway: (11000 − 1540) / 2 = 4730 units down. The second Init is given no
        // position and has to return to the top.
        g.Scroller.Init(g.OnChange, 200, new Vector2(0, 0.5f));
        f.Frame();
        Assert.True(g.Content.anchoredPosition.Y > 1000f);
        g.Bound.Clear();
        g.Scroller.Init(g.OnChange, 200);
        f.Frame();
        // Still 36 and not 72, so the first set of views is gone from the content.
        Assert.Equal(36, g.Content.Transform.ChildCount);
        AssertShown(g, 0, 35, Movement.Vertical, 4);
        g.Calls = 0;
        g.Scroller.RefreshCurrent();
        Assert.Equal(36, g.Calls);
    }

    [Fact]
    public void A_grid_without_its_parts_says_which_is_missing()
    {
        using var f = new UiFixture();
        var g = Make(f, Movement.Vertical, new(880, 1540));
        // The other parts stay in place, so the message can only be about this one.
        g.Scroller._itemTemplate = null;
        var e = Assert.Throws<InvalidOperationException>(() => g.Scroller.Init(g.OnChange, 5));
        Assert.Contains("_itemTemplate", e.Message);
    }
}
