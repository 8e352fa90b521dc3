using System.Numerics;

namespace Drenchfall.Engine.UI;

/// <summary>
/// A scrolling list or grid that keeps live item views only for the items in sight (plus
/// <see cref="extraRows"/> rows on each side) and reuses them as the list scrolls: a view that scrolls
/// out is parked and bound again to an item that scrolls in. The owner derives from it, makes its
/// holders in <see cref="CreateViewsHolder"/> (usually <c>holder.Init(itemTemplate, Content, index)</c>),
/// fills one in for its current item in <see cref="UpdateViewsHolder"/>, and calls
/// <see cref="ResetItems"/> whenever the number of items changes.
///
/// Layout: items of <see cref="itemSize"/> in rows from the top-left of <see cref="content"/>, with
/// <see cref="spacing"/> and <see cref="padding"/>; <see cref="columns"/> per row, or as many as fit the
/// viewport's width when it is 0 or less (a wider window shows more per row). The grid is centred
/// across the content. The list drives the content's rectangle (top-stretched, as tall as the rows);
/// the <see cref="scrollRect"/> on the same object (when not set) moves it.
///
/// Once the views for a screenful exist, scrolling allocates nothing.
/// </summary>
public abstract class RecyclingListView<THolder> : Behaviour where THolder : ItemViewsHolder
{
    public ScrollRect? scrollRect;
    /// <summary>The element the item views live in; the scroll rect's content when not set.</summary>
    public RectTransform? content;
    /// <summary>The visible window onto the content; the scroll rect's viewport when not set.</summary>
    public RectTransform? viewport;
    public Vector2 itemSize = new(200f, 200f);
    public Vector2 spacing = new(20f, 20f);
    public RectOffset padding = new();
    /// <summary>Items per row; 0 or less: as many as fit the viewport's width.</summary>
    public int columns;
    /// <summary>Rows kept bound beyond each edge of the viewport.</summary>
    public int extraRows = 1;

    private readonly List<THolder> visible = new();
    private readonly List<THolder> scratch = new();
    private readonly List<THolder> parked = new();
    private int itemCount;
    private int laidColumns = -1;
    private float laidWidth = -1f, laidScroll = float.NaN, laidHeight = -1f;
    private bool dirty = true;

    /// <summary>Number of items the list shows.</summary>
    public int ItemCount => itemCount;

    /// <summary>Holders made so far (bound and parked).</summary>
    public int HolderCount => visible.Count + parked.Count;

    /// <summary>Number of holders bound to items now.</summary>
    public int VisibleCount => visible.Count;

    /// <summary>The <paramref name="i"/>-th bound holder, in item order.</summary>
    public THolder GetVisibleAt(int i) => visible[i];

    /// <summary>Items per row in the current layout.</summary>
    public int Columns => Math.Max(1, laidColumns);

    /// <summary>The element holders are created in.</summary>
    public Transform Content => (content ?? scrollRect?.content ?? SceneObject.GetComponent<RectTransform>())!.Transform;

    /// <summary>Makes a holder for the item at <paramref name="itemIndex"/> (its root activated).</summary>
    protected abstract THolder CreateViewsHolder(int itemIndex);

    /// <summary>Fills a holder in for the item at its <see cref="ItemViewsHolder.ItemIndex"/>.</summary>
    protected abstract void UpdateViewsHolder(THolder holder);

    /// <summary>The holder bound to the item at <paramref name="itemIndex"/>, or null when that item is out of sight.</summary>
    public THolder? GetItemViewsHolderIfVisible(int itemIndex)
    {
        if (visible.Count == 0) return null;
        int at = itemIndex - visible[0].ItemIndex;
        return (uint)at < (uint)visible.Count ? visible[at] : null;
    }

    /// <summary>Shows <paramref name="count"/> items: the content is resized and every holder in sight is bound again.</summary>
    public void ResetItems(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "an item count is 0 or more");
        itemCount = count;
        for (int i = 0; i < visible.Count; i++) Park(visible[i]);
        visible.Clear();
        dirty = true;
        Layout();
    }

    /// <summary>Binds every holder in sight again (the items' data changed, their number did not).</summary>
    public void RefreshVisible()
    {
        for (int i = 0; i < visible.Count; i++) UpdateViewsHolder(visible[i]);
    }

    /// <summary>Scrolls so the row of <paramref name="itemIndex"/> is at the top (as far as the content allows).</summary>
    public void ScrollTo(int itemIndex)
    {
        var c = ContentRect();
        if (c == null) return;
        int row = Math.Max(0, itemIndex) / Columns;
        c.anchoredPosition = new Vector2(c.anchoredPosition.X, MathF.Max(0f, MathF.Min(row * StepY, MaxScroll(c))));
        scrollRect?.StopMovement();
        Layout();
    }

    private float StepY => MathF.Max(1e-3f, itemSize.Y + spacing.Y);

    private RectTransform? ContentRect() => content ?? scrollRect?.content;

    private RectTransform? ViewRect() => viewport ?? scrollRect?.viewport ?? scrollRect?.SceneObject.GetComponent<RectTransform>()
                                         ?? SceneObject.GetComponent<RectTransform>();

    private float MaxScroll(RectTransform c) => MathF.Max(0f, c.sizeDelta.Y - ViewHeight());

    private float ViewHeight()
    {
        var v = ViewRect();
        if (v == null) return 0f;
        v.Refresh();
        return v.rect.height;
    }

    protected internal override void Awake()
    {
        if (scrollRect == null) scrollRect = SceneObject.GetComponent<ScrollRect>();
    }

    protected internal override void LateUpdate() => Layout();

    /// <summary>Places the content and binds holders to the items in sight, when anything that decides them changed.</summary>
    private void Layout()
    {
        var c = ContentRect();
        var v = ViewRect();
        if (c == null || v == null || c.IsDestroyed || v.IsDestroyed) return;
        v.Refresh();
        var view = v.rect;
        int cols = columns > 0 ? columns
            : Math.Max(1, (int)MathF.Floor((view.width - padding.left - padding.right + spacing.X + 1e-3f) / MathF.Max(1e-3f, itemSize.X + spacing.X)));
        int rows = (itemCount + cols - 1) / cols;
        float height = padding.top + padding.bottom + (rows > 0 ? rows * itemSize.Y + (rows - 1) * spacing.Y : 0f);
        if (c.anchorMin != new Vector2(0f, 1f) || c.anchorMax != Vector2.One || c.pivot != new Vector2(0.5f, 1f))
        {
            c.anchorMin = new Vector2(0f, 1f);
            c.anchorMax = Vector2.One;
            c.pivot = new Vector2(0.5f, 1f);
            c.anchoredPosition = new Vector2(0f, c.anchoredPosition.Y);
        }
        if (c.sizeDelta != new Vector2(0f, height)) c.sizeDelta = new Vector2(0f, height);
        float scroll = c.anchoredPosition.Y;
        if (!dirty && cols == laidColumns && view.width == laidWidth && view.height == laidHeight && scroll == laidScroll) return;
        bool moved = cols != laidColumns || view.width != laidWidth;
        dirty = false;
        laidColumns = cols;
        laidWidth = view.width;
        laidHeight = view.height;
        laidScroll = scroll;

        int first = 0, end = 0;
        if (itemCount > 0)
        {
            int firstRow = (int)MathF.Floor((scroll - padding.top) / StepY) - extraRows;
            int lastRow = (int)MathF.Floor((scroll + view.height - padding.top) / StepY) + extraRows;
            first = Math.Clamp(firstRow, 0, rows - 1) * cols;
            end = Math.Min(itemCount, (Math.Clamp(lastRow, 0, rows - 1) + 1) * cols);
        }
        Bind(first, end, cols, view.width, moved);
    }

    private void Bind(int first, int end, int cols, float width, bool moved)
    {
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            var h = visible[i];
            if (h.ItemIndex < first || h.ItemIndex >= end)
            {
                Park(h);
                visible.RemoveAt(i);
            }
        }
        scratch.Clear();
        int kept0 = visible.Count > 0 ? visible[0].ItemIndex : int.MaxValue;
        int kept1 = visible.Count > 0 ? visible[^1].ItemIndex : int.MinValue;
        for (int index = first; index < end; index++)
        {
            if (index >= kept0 && index <= kept1)
            {
                var h = visible[index - kept0];
                if (moved) Place(h, cols, width);
                scratch.Add(h);
                continue;
            }
            var fresh = Obtain(index);
            Place(fresh, cols, width);
            UpdateViewsHolder(fresh);
            scratch.Add(fresh);
        }
        visible.Clear();
        visible.AddRange(scratch);
        scratch.Clear();
    }

    private THolder Obtain(int index)
    {
        if (parked.Count > 0)
        {
            var h = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            h.ItemIndex = index;
            if (h.root != null && !h.root.IsDestroyed) h.root.SceneObject.SetActive(true);
            return h;
        }
        var made = CreateViewsHolder(index) ?? throw new InvalidOperationException($"{GetType().Name}.CreateViewsHolder returned no holder");
        made.ItemIndex = index;
        return made;
    }

    private void Park(THolder h)
    {
        if (h.root != null && !h.root.IsDestroyed) h.root.SceneObject.SetActive(false);
        parked.Add(h);
    }

    private void Place(THolder h, int cols, float width)
    {
        if (h.root == null || h.root.IsDestroyed) return;
        int index = h.ItemIndex;
        int col = index % cols, row = index / cols;
        float gridW = cols * itemSize.X + (cols - 1) * spacing.X;
        float startX = padding.left + MathF.Max(0f, (width - padding.left - padding.right - gridW) * 0.5f);
        var rt = h.root;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.sizeDelta = itemSize;
        float x = startX + col * (itemSize.X + spacing.X) + itemSize.X * rt.pivot.X;
        float y = padding.top + row * StepY + itemSize.Y * (1f - rt.pivot.Y);
        rt.anchoredPosition = new Vector2(x, -y);
    }
}
