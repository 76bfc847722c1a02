using System.Numerics;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>Places children in cells of one size, row by row.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }
    /// <summary>A last row with fewer cells than the others is placed by the child alignment too, rather than
    /// starting at the grid's left edge.</summary>
    public bool AlignShortRow { get; set; }

    protected override void Arrange(List<Node> items)
    {
        var size = Rect.Size;
        float innerWidth = size.X - PaddingLeft - PaddingRight;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((innerWidth + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        int rows = (items.Count + cols - 1) / cols;
        float usedW = cols * CellSize.X + (cols - 1) * CellSpacing.X;
        float usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        if (FitContent)
        {
            Rect.Height = usedH + PaddingTop + PaddingBottom;
            size = Rect.Size;
        }
        float x0 = PaddingLeft + AlignX(Math.Max(0, innerWidth - usedW));
        float y0 = PaddingTop + AlignY(Math.Max(0, size.Y - PaddingTop - PaddingBottom - usedH));
        for (int i = 0; i < items.Count; i++)
        {
            int c = i % cols, r = i / cols;
            float rowX = x0;
            int inRow = Math.Min(cols, items.Count - r * cols);
            if (AlignShortRow && inRow < cols)
                rowX += AlignX((cols - inRow) * (CellSize.X + CellSpacing.X));
            Place(items[i], new Vector2(rowX + c * (CellSize.X + CellSpacing.X), y0 + r * (CellSize.Y + CellSpacing.Y)), CellSize);
        }
    }
}
