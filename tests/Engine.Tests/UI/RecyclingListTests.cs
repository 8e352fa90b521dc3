/*
 * Tests a list that keeps holders for the rows in or next to the viewport and reuses them while
 * scrolling. Make builds a viewport, a content element that scrolls in it and an inactive item
 * template, and hands them to NumberList, whose counters show how many holders were created and
 * bound. A test then calls ResetItems, moves the content's anchored position as a scroll would,
 * runs a frame and compares the visible holders through Bound. Sizes are in canvas units.
 */
using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.UI;

public class RecyclingListTests
{
    private sealed class Holder : ItemViewsHolder
    {
        public Text? label;
        /// <summary>
        /// Counts view lookups; a freshly made holder must have had exactly one.
        /// </summary>
        public int collected;

        public override void CollectViews()
        {
            collected++;
            label = root.SceneObject.GetComponent<Text>();
        }
    }

    private sealed class NumberList : RecyclingListView<Holder>
    {
        public SceneObject? template;
        public int created, bound;

        protected override Holder CreateViewsHolder(int itemIndex)
        {
            created++;
            var h = new Holder();
            h.Init(template!, Content, itemIndex);
            return h;
        }

        /// <summary>
        /// Runs for a new holder and again when a parked one gets another item. It relies on
        /// CollectViews having filled label, or the access below throws.
        /// </summary>
        protected override void UpdateViewsHolder(Holder holder)
        {
            bound++;
            holder.label!.text = holder.ItemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// A 600 × 700 unit viewport over rows of 200-unit items with 20 between them (step 220), three a
    /// row unless told: 700 units show rows 0..3, one extra row below gives five rows bound.
    /// </summary>
    private static (UiFixture F, NumberList List, RectTransform Content) Make(int width = 540, int height = 960, int columns = 3)
    {
        var f = new UiFixture(width, height);
        // The width depends on the mode: 700 units with a column count, where three items take 640
        // and leave 30 on either side; 1000 without one, where four items take 860 and a fifth
        // would need 1080.
        var view = UiFixture.Centered("View", f.Root, Vector2.Zero, new Vector2(columns > 0 ? 700 : 1000, 700));
        UiFixture.Img(view);
        // Stretched across the viewport and pinned to its top edge by anchors and pivot, so a
        // larger positive y scrolls further down the list and sizeDelta.Y is the content's whole
        // height.
        var content = UiFixture.Element("Content", view.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var template = new SceneObject("Item");
        template.AddComponent<RectTransform>();
        template.AddComponent<Text>();
        template.SetActive(false); // a template kept in the scene, inactive
        var list = view.SceneObject.AddComponent<NumberList>();
        list.template = template;
        list.itemSize = new Vector2(200, 200);
        list.spacing = new Vector2(20, 20);
        list.columns = columns;
        return (f, list, content);
    }

    private static int[] Bound(NumberList list)
    {
        var r = new int[list.VisibleCount];
        for (int i = 0; i < r.Length; i++) r[i] = list.GetVisibleAt(i).ItemIndex;
        return r;
    }

    [Fact]
    public void Holders_are_made_for_the_rows_in_sight_only_and_bound_in_item_order()
    {
        var (f, list, content) = Make();
        using var _ = f;
        list.ResetItems(100);
        f.Frame();
        Assert.Equal(Enumerable.Range(0, 15), Bound(list)); // rows 0..4
        Assert.Equal(15, list.created);
        for (int i = 0; i < list.VisibleCount; i++)
        {
            var h = list.GetVisibleAt(i);
            Assert.Equal(1, h.collected);
            Assert.Equal(h.ItemIndex.ToString(), h.label!.text);
            Assert.True(h.root.SceneObject.ActiveSelf);
            Assert.Same(content.Transform, h.root.Transform.Parent);
        }
        // 100 items in threes fill 33 rows and leave one item for another; gaps lie only between
        // rows, so there is one gap fewer than rows.
        Assert.Equal(34 * 200 + 33 * 20, content.sizeDelta.Y); // 34 rows
        // the 640-unit grid is centred in 700 units; item 4 is second in row 1: x = 30 + 220 (+100 to its centre), y = −(220 + 100)
        var four = list.GetItemViewsHolderIfVisible(4)!;
        Assert.Equal(new Vector2(30 + 220 + 100, -320), four.root.anchoredPosition);
        Assert.Null(list.GetItemViewsHolderIfVisible(40));
    }

    [Fact]
    public void Scrolling_rebinds_parked_holders_instead_of_making_new_ones()
    {
        var (f, list, content) = Make();
        using var _ = f;
        list.ResetItems(100);
        f.Frame();
        int made = list.created;
        content.anchoredPosition = new Vector2(0, 10 * 220); // row 10 at the top
        f.Frame();
        // The view now spans 2200 to 2900 units. Row 13 starts at 2860 and still shows, so rows
        // 10..13 are in sight and 9 and 14 are the extras.
        Assert.Equal(Enumerable.Range(27, 6 * 3), Bound(list)); // rows 9..14: one extra above and below
        Assert.Equal(made + 3, list.created); // only the extra row above the view is new
        Assert.All(Enumerable.Range(0, list.VisibleCount), i =>
            Assert.Equal(list.GetVisibleAt(i).ItemIndex.ToString(), list.GetVisibleAt(i).label!.text));
        var h30 = list.GetItemViewsHolderIfVisible(30)!;
        Assert.Equal(-(10 * 220 + 100), h30.root.anchoredPosition.Y);

        // Back to the top: all the holders exist already.
        made = list.created;
        content.anchoredPosition = Vector2.Zero;
        f.Frame();
        Assert.Equal(Enumerable.Range(0, 15), Bound(list));
        Assert.Equal(made, list.created);
        // 18 holders exist and 15 are shown; the other three stay under the content, switched off
        // rather than destroyed.
        Assert.Equal(list.HolderCount - 15, CountInactive(content));
    }

    private static int CountInactive(RectTransform content)
    {
        int n = 0;
        for (int i = 0; i < content.Transform.ChildCount; i++) if (!content.Transform.GetChild(i).SceneObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// Seven items need three rows, 640 units. With no items the height must be 0, where rows × 200
    /// + (rows - 1) × 20 would give -20.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6 }, 3 * 200 + 2 * 20)]
    [InlineData(0, new int[0], 0)]
    public void Resetting_with_a_new_count_binds_again_and_resizes_the_content(int count, int[] expected, float height)
    {
        var (f, list, content) = Make();
        using var _ = f;
        list.ResetItems(100);
        f.Frame();
        int binds = list.bound;
        list.ResetItems(count);
        // No frame runs between the reset and these checks: ResetItems binds and resizes before it
        // returns.
        Assert.Equal(expected, Bound(list));
        Assert.Equal(binds + count, list.bound); // every holder in sight is bound afresh, at once
        Assert.Equal(height, content.sizeDelta.Y);
        Assert.Equal(15, list.HolderCount); // nothing new was made for fewer items
        Assert.Throws<ArgumentOutOfRangeException>(() => list.ResetItems(-1));
    }

    [Theory]
    [InlineData(540, 960, 4)]     // 1000 units wide: four 200-unit items with 20 between them
    [InlineData(1280, 720, 4)]    // the element keeps its size in reference units on a wide window
    public void Without_a_column_count_a_row_takes_as_many_items_as_fit(int w, int h, int expected)
    {
        var (f, list, _) = Make(w, h, columns: 0);
        using var __ = f;
        list.ResetItems(20);
        f.Frame();
        Assert.Equal(expected, list.Columns);
        Assert.Equal(-(220 + 100), list.GetItemViewsHolderIfVisible(expected)!.root.anchoredPosition.Y); // first of row 1
    }

    [Fact]
    public void Scrolling_back_and_forth_allocates_nothing_once_the_holders_exist()
    {
        var (f, list, content) = Make();
        using var _ = f;
        list.ResetItems(200);
        // Walking 40 rows first makes the holders for six rows before anything is measured. The
        // 200 items fill 67 rows, so row 39 is well inside the list.
        for (int row = 0; row < 40; row++) { content.anchoredPosition = new Vector2(0, row * 220); f.Frame(); }
        long best = long.MaxValue;
        // The lowest of three rounds counts, so a one-time allocation in one of them does not fail
        // the test.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Going from row 19 back to row 0 adds a long jump to the small steps. Binding turns
            // indices below 200 into strings, so the zero below needs a runtime that caches
            // small-number strings; a much longer list could break it.
            for (int row = 0; row < 40; row++) { content.anchoredPosition = new Vector2(0, (row % 20) * 220 + 37); f.Frame(); }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }
}
