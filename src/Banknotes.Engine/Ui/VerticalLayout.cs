/*
 * Measures the children and gaps first, optionally resizes its own node to fit, then places each
 * child below the last. LayoutGroup supplies the filtered items.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    /// <summary>Give every child the group's inner width.</summary>
    public bool ControlChildWidth { get; set; } = true;

    protected override void Arrange(List<Node> items)
    {
        var size = Rect.Size;
        float inner = size.X - PaddingLeft - PaddingRight;
        float total = 0;
        // Gaps fall only between children: heights 20, 30 and 20 with Spacing 5 total 80.
        for (int i = 0; i < items.Count; i++) total += SizeOf(items[i]).Y + (i > 0 ? Spacing : 0);
        if (FitContent)
        {
            Rect.Height = total + PaddingTop + PaddingBottom;
            size = Rect.Size;
        }
        // Children taller than the space leave no free height, so they start at PaddingTop.
        float y = PaddingTop + AlignY(Math.Max(0, size.Y - PaddingTop - PaddingBottom - total));
        for (int i = 0; i < items.Count; i++)
        {
            var s = SizeOf(items[i]);
            if (ControlChildWidth) s.X = inner;
            float x = PaddingLeft + AlignX(inner - s.X);
            Place(items[i], new Vector2(x, y), s);
            y += s.Y + Spacing;
        }
    }
}
