/*
 * Lays the children out in one row in two passes: the first adds up their widths to settle the
 * spacing and, with FitContent, the group's own width; the second places each child from a running
 * x.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    /// <summary>Give every child the group's inner height.</summary>
    public bool ControlChildHeight { get; set; }
    /// <summary>Spread the children evenly over the width instead of using Spacing.</summary>
    public bool SpaceEvenly { get; set; }

    protected override void Arrange(List<Node> items)
    {
        var size = Rect.Size;
        float inner = size.Y - PaddingTop - PaddingBottom;
        float total = 0;
        for (int i = 0; i < items.Count; i++) total += SizeOf(items[i]).X;
        float spacing = Spacing;
        float innerWidth = size.X - PaddingLeft - PaddingRight;
        // One gap goes before, between and after the children: 400 inner width and three 100-wide
        // children give (400 - 300) / 4 = 25.
        if (SpaceEvenly && items.Count > 0) spacing = (innerWidth - total) / (items.Count + 1);
        float used = total + spacing * Math.Max(0, items.Count - 1);
        if (FitContent)
        {
            Rect.Width = used + PaddingLeft + PaddingRight;
            size = Rect.Size;
            // Read again because the width was just set; AlignX below would otherwise share out
            // slack from the old width.
            innerWidth = size.X - PaddingLeft - PaddingRight;
        }
        float x = PaddingLeft + (SpaceEvenly ? spacing : AlignX(Math.Max(0, innerWidth - used)));
        for (int i = 0; i < items.Count; i++)
        {
            var s = SizeOf(items[i]);
            if (ControlChildHeight) s.Y = inner;
            float y = PaddingTop + AlignY(inner - s.Y);
            Place(items[i], new Vector2(x, y), s);
            x += s.X + spacing;
        }
    }
}
