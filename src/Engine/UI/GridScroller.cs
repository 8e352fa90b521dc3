using System.Numerics;

namespace Drenchfall.Engine.UI;

/// <summary>Which way a <see cref="GridScroller"/> scrolls.</summary>
public enum Movement { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A recycling grid on a scroll view: a long list of items shown by only as many item views as fit the
/// view plus one spare line at each end of the moving axis. As the content scrolls, views that left the
/// shown range move to the newly shown indices and the owner's callback binds them again.
///
/// Set in content: <see cref="_itemTemplate"/> (copied for each view), <see cref="_grid"/> (the scroll
/// view's content; its <see cref="GridLayoutGroup"/> only supplies cell size and spacing and is switched
/// off once read) and <see cref="_moveType"/>. The scroll view (<see cref="ScrollRect"/>) sits on the
/// same object. Item views are placed from the content's top-left corner: column × item width to the
/// right, row × item height down.
/// </summary>
public sealed class GridScroller : Behaviour
{
    /// <summary>Binds one item view to an item index.</summary>
    public delegate void OnChange(Transform trans, int index);

    public SceneObject? _itemTemplate;
    public RectTransform? _grid;
    public Movement _moveType = Movement.Vertical;

    [NonSerializedField] public ScrollRect? _scroller;
    [NonSerializedField] public RectTransform? _scrollerRect;
    [NonSerializedField] public Vector2 _cellSize;
    [NonSerializedField] public Vector2 _spacing;

    private readonly List<int> _transIndexSet = new();
    private readonly List<int> _showIndexSet = new();
    private readonly Dictionary<int, RectTransform> _transDict = new();
    private readonly List<int> missing = new();
    private readonly List<int> spare = new();
    private OnChange? _onChange;
    private Action<Vector2>? listener;
    private int _itemCount;
    private int _transCount;
    private int _col;
    private int _row;

    public Vector2 ItemSize => _cellSize + _spacing;

    /// <summary>Number of item views made by the last <see cref="Init"/>.</summary>
    public int ViewCount => _transCount;

    public int ItemCount => _itemCount;

    /// <summary>Views across (columns) and down (rows), the spare lines included.</summary>
    public (int Columns, int Rows) Lines => (_col, _row);

    /// <summary>Item indices that have a view, ascending.</summary>
    public IReadOnlyList<int> ViewIndices => _transIndexSet;

    /// <summary>The view bound to an item index, or null when that item has none now.</summary>
    public RectTransform? ViewOf(int index) => _transDict.TryGetValue(index, out var v) ? v : null;

    /// <summary>Builds the grid from scratch for <paramref name="itemCount"/> items and scrolls to <paramref name="normalizedPosition"/> (default: left, top).</summary>
    public void Init(OnChange onChange, int itemCount, Vector2? normalizedPosition = null)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        if (itemCount < 0) throw new ArgumentOutOfRangeException(nameof(itemCount), itemCount, "The item count cannot be negative");
        if (_grid == null || _grid.IsDestroyed) throw new InvalidOperationException($"GridScroller on '{SceneObject.Name}' has no grid (_grid) to put its items in");
        if (_itemTemplate == null || _itemTemplate.IsDestroyed) throw new InvalidOperationException($"GridScroller on '{SceneObject.Name}' has no item template (_itemTemplate)");

        // 1. Clear.
        _transIndexSet.Clear();
        _showIndexSet.Clear();
        _transDict.Clear();
        var gridT = _grid.Transform;
        for (int i = gridT.ChildCount - 1; i >= 0; i--)
        {
            var child = gridT.GetChild(i).SceneObject;
            if (ReferenceEquals(child, _itemTemplate)) continue;
            // Destruction waits for the frame's end: take the old views out of the grid now.
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            Destroy(child);
        }

        // 2. Scroller.
        _scroller = SceneObject.GetComponent<ScrollRect>()
            ?? throw new InvalidOperationException($"GridScroller on '{SceneObject.Name}' needs a ScrollRect on the same object");
        _scrollerRect = SceneObject.GetComponent<RectTransform>();
        _scroller.content ??= _grid;
        _scroller.horizontal = _moveType == Movement.Horizontal;
        _scroller.vertical = _moveType == Movement.Vertical;
        _scroller.StopMovement();

        // 3. Grid: cell size and spacing from its layout, which then leaves the placing to us.
        var layout = _grid.SceneObject.GetComponent<GridLayoutGroup>();
        if (layout != null)
        {
            _cellSize = layout.cellSize;
            _spacing = layout.spacing;
            layout.Enabled = false;
        }
        var step = ItemSize;
        if (step.X <= 0f || step.Y <= 0f)
            throw new InvalidOperationException($"GridScroller on '{SceneObject.Name}' has no cell size: its grid needs a GridLayoutGroup with a cell size above 0");

        // 4. Children: as many as fit the view, plus a spare line at each end of the moving axis.
        _onChange = onChange;
        _itemCount = itemCount;
        var view = _scrollerRect?.rect.size ?? Vector2.Zero;
        _col = Math.Max(1, (int)((view.X + _spacing.X) / step.X));
        _row = Math.Max(1, (int)((view.Y + _spacing.Y) / step.Y));
        if (_moveType == Movement.Horizontal) _col += 2;
        else _row += 2;
        _transCount = Math.Min(_col * _row, itemCount);
        for (int i = 0; i < _transCount; i++)
        {
            var o = SceneObject.Instantiate(_itemTemplate, gridT, worldPositionStays: false);
            o.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!o.ActiveSelf) o.SetActive(true);
            var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
            Place(rt, i);
            onChange(o.Transform, i);
            _transIndexSet.Add(i);
            _transDict[i] = rt;
        }

        // 5. Content length: every line of items can be scrolled into view.
        int perLine = _moveType == Movement.Horizontal ? _row : _col;
        int lines = (itemCount + perLine - 1) / perLine;
        int axis = _moveType == Movement.Horizontal ? 0 : 1;
        _grid.SetSizeWithCurrentAnchors(axis, (axis == 0 ? step.X : step.Y) * lines);
        listener ??= OnValueChanged;
        _scroller.onValueChanged.RemoveListener(listener);
        _scroller.onValueChanged.AddListener(listener);
        _scroller.normalizedPosition = normalizedPosition ?? new Vector2(0f, 1f);
        OnValueChanged(_scroller.normalizedPosition);
    }

    /// <summary>Scrolls so the line holding item <paramref name="index"/> is the first in view (as far as the content goes).</summary>
    public void ScrollToIndex(int index)
    {
        if (_grid == null || _scroller == null || _itemCount == 0) return;
        index = Math.Clamp(index, 0, _itemCount - 1);
        var step = ItemSize;
        var pos = _grid.anchoredPosition;
        if (_moveType == Movement.Vertical) pos.Y = step.Y * (index / _col);
        else pos.X = -step.X * (index / _row);
        _scroller.StopMovement();
        _grid.anchoredPosition = pos;
        // Keep it inside the scroll range, then bind the views to what now shows.
        _scroller.normalizedPosition = _scroller.normalizedPosition;
        OnValueChanged(_scroller.normalizedPosition);
    }

    /// <summary>Calls the callback again for every item view with its current index.</summary>
    public void RefreshCurrent()
    {
        if (_onChange == null) return;
        for (int i = 0; i < _transIndexSet.Count; i++)
        {
            int index = _transIndexSet[i];
            _onChange(_transDict[index].Transform, index);
        }
    }

    /// <summary>The scroll view moved: rebinds the views when the first shown line changed.</summary>
    public void OnValueChanged(Vector2 normalizedPosition)
    {
        if (_grid == null || _transCount == _itemCount) return;
        var step = ItemSize;
        var offset = _grid.anchoredPosition;
        int first = _moveType == Movement.Vertical
            ? _col * (int)(offset.Y / step.Y)
            : _row * (int)(-offset.X / step.X);
        SwapIndex(first);
    }

    private void SwapIndex(int first)
    {
        _showIndexSet.Clear();
        for (int k = 0; k < _transCount; k++)
        {
            int index = first + k;
            if (index >= 0 && index < _itemCount) _showIndexSet.Add(index);
        }
        // Items to be shown that have no view, and views whose items are no longer shown, both ascending.
        missing.Clear();
        for (int i = 0; i < _showIndexSet.Count; i++)
            if (!_transDict.ContainsKey(_showIndexSet[i])) missing.Add(_showIndexSet[i]);
        if (missing.Count == 0) return;
        spare.Clear();
        for (int i = 0; i < _transIndexSet.Count; i++)
            if (!Shown(_transIndexSet[i], first)) spare.Add(_transIndexSet[i]);
        int pairs = Math.Min(missing.Count, spare.Count);
        for (int p = 0; p < pairs; p++)
        {
            int old = spare[p], now = missing[p];
            var view = _transDict[old];
            _transDict.Remove(old);
            _transDict[now] = view;
            Place(view, now);
            _onChange?.Invoke(view.Transform, now);
        }
        // Every view keeps a valid index, so the set of indices with a view is the dictionary's keys.
        _transIndexSet.Clear();
        foreach (var key in _transDict.Keys) _transIndexSet.Add(key);
        _transIndexSet.Sort();
    }

    private bool Shown(int index, int first) => index >= first && index < first + _transCount && index < _itemCount;

    private void Place(RectTransform rt, int i)
    {
        int column, row;
        if (_moveType == Movement.Vertical) { column = i % _col; row = i / _col; }
        else { column = i / _row; row = i % _row; }
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = _cellSize;
        var step = ItemSize;
        rt.anchoredPosition = new Vector2(step.X * column, -step.Y * row);
    }
}
