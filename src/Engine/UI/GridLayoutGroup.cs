using System.Numerics;

namespace Drenchfall.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Space kept free inside an element's edges, in reference units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float left, right, top, bottom;
}

/// <summary>
/// Places the active children of its element in a grid of equal cells, row by row from the top-left:
/// each child gets top-left anchors and pivot-correct positions, size = <see cref="cellSize"/>.
/// Columns: as many as fit the width (Flexible), or <see cref="constraintCount"/> columns (or rows).
/// The whole grid is aligned in the element by <see cref="childAlignment"/>. Switched off (disabled),
/// it leaves the children where they are, so code can place them itself.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public RectOffset padding = new();
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;
    public UiTextAlign childAlignment = UiTextAlign.UpperLeft;

    /// <summary>Columns and rows for <paramref name="childCount"/> children in an element of <paramref name="size"/>.</summary>
    public (int Columns, int Rows) GridSize(Vector2 size, int childCount)
    {
        int cols;
        float stepX = MathF.Max(1e-3f, cellSize.X + spacing.X);
        float stepY = MathF.Max(1e-3f, cellSize.Y + spacing.Y);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
            {
                int rowsFixed = Math.Max(1, constraintCount);
                cols = Math.Max(1, (childCount + rowsFixed - 1) / rowsFixed);
                return (cols, rowsFixed);
            }
            default:
                float inner = size.X - padding.left - padding.right;
                cols = Math.Max(1, (int)MathF.Floor((inner + spacing.X + 1e-3f) / stepX));
                break;
        }
        int rows = Math.Max(1, (childCount + cols - 1) / cols);
        _ = stepY;
        return (cols, rows);
    }

    /// <summary>Sets the layout fields of every active child (or only of <paramref name="only"/>).</summary>
    internal void Apply(Vector2 size, RectTransform? only = null)
    {
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject.ActiveSelf) n++;
        if (n == 0) return;
        var (cols, rows) = GridSize(size, n);
        bool byColumn = constraint == GridConstraint.FixedRowCount;
        float gridW = cols * cellSize.X + (cols - 1) * spacing.X;
        float gridH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float freeX = size.X - padding.left - padding.right - gridW;
        float freeY = size.Y - padding.top - padding.bottom - gridH;
        float ax = (int)childAlignment % 3 * 0.5f;
        float ay = (int)childAlignment / 3 * 0.5f;
        float startX = padding.left + freeX * ax;
        float startY = padding.top + freeY * ay;
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            int index = k++;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null || (only != null && rt != only)) continue;
            int col = byColumn ? index / rows : index % cols;
            int row = byColumn ? index % rows : index / cols;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.sizeDelta = cellSize;
            float x = startX + col * (cellSize.X + spacing.X) + cellSize.X * rt.pivot.X;
            float y = startY + row * (cellSize.Y + spacing.Y) + cellSize.Y * (1f - rt.pivot.Y);
            rt.anchoredPosition = new Vector2(x, -y);
        }
    }
}
