/*
 * Measures and places children in equal cells. CalculateSize and Arrange each collect the items
 * again and take their column and row counts from Grid, so both follow the same wrapping rule. In
 * the flexible mode that rule reads the rect's current width, so the width has to be settled
 * before the height is measured.
 */
using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>Children in cells of one size, filled row by row from the top left.</summary>
[ContentType]
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    internal override void AddToHash(ref LayoutHash h)
    {
        base.AddToHash(ref h);
        h.Add(cellSize);
        h.Add(spacing);
        h.Add((int)constraint);
        h.Add(constraintCount);
    }

    internal override void CalculateSize(UIRect self, int axis, int stamp, out float min, out float preferred, out float flexible)
    {
        // An empty group still measures at least one cell, since Grid returns no count below 1.
        int n = CollectItems().Count;
        Grid(self, n, out int cols, out int rows);
        flexible = 0;
        if (axis == 0)
        {
            preferred = padding.Horizontal + (cols * cellSize.X) + (Math.Max(cols - 1, 0) * spacing.X);
            // Only a fixed column count makes the full width a minimum; otherwise the group may
            // shrink to one cell.
            min = constraint == GridConstraint.FixedColumnCount ? preferred : padding.Horizontal + cellSize.X;
        }
        else
        {
            preferred = padding.Vertical + (rows * cellSize.Y) + (Math.Max(rows - 1, 0) * spacing.Y);
            min = preferred;
        }
    }

    internal override void Arrange(UIRect self, int stamp)
    {
        var list = CollectItems();
        int n = list.Count;
        if (n == 0)
        {
            return;
        }

        Grid(self, n, out int cols, out int rows);
        var r = self.rect;
        float usedW = (cols * cellSize.X) + ((cols - 1) * spacing.X);
        float usedH = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        // Spare room is clamped at 0, so an overflowing grid starts at the padding instead of
        // moving out past it.
        float startX = padding.left + (MathF.Max(0, r.width - padding.Horizontal - usedW) * childAlignment.X());
        float startY = padding.top + (MathF.Max(0, r.height - padding.Vertical - usedH) * (1f - childAlignment.Y()));
        for (int i = 0; i < n; i++)
        {
            int col = i % cols;
            int row = i / cols;
            SetChild(list[i], new Vector2(startX + (col * (cellSize.X + spacing.X)), startY + (row * (cellSize.Y + spacing.Y))), cellSize);
        }
    }

    private void Grid(UIRect self, int n, out int cols, out int rows)
    {
        int count = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = count;
                // Integer division rounded up: 7 items in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                float inner = self.rect.width - padding.Horizontal;
                // N columns need N cells and N - 1 gaps, hence the added spacing: width 320, cells
                // 100, spacing 10 give 330 / 110 = 3. The small term absorbs rounding just below a
                // whole number.
                cols = Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
        }

        // Drops empty columns so that alignment works on the occupied width; the row count stays
        // valid, being 1 in that case.
        if (n > 0 && constraint != GridConstraint.FixedRowCount)
        {
            cols = Math.Min(cols, n);
        }
    }
}
