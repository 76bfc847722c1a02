using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.Screens;

/// <summary>The palette and the small pieces every screen of the game is built from.</summary>
internal static class UiKit
{
    public static readonly Color Gold = Color.FromHex("#f5c542");
    public static readonly Color GoldPressed = Color.FromHex("#d9a521");
    public static readonly Color OnGold = Color.FromHex("#3a2500");
    public static readonly Color Panel = Color.FromHex("#0b2a20").WithAlpha(0.88f);
    public static readonly Color Secondary = Color.FromHex("#d9f2e6");
    public static readonly Color Muted = Color.FromHex("#8fb8a6");
    public static readonly Color Row = Color.FromHex("#14513b");

    /// <summary>A label on <paramref name="node"/> that lets taps through to what lies under it.</summary>
    public static Label TextOn(Node node, string text, float size, Color? color = null, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = node.AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The dark rounded panel, with the gold outline when <paramref name="outline"/>.</summary>
    public static Image PanelOn(Node node, bool outline)
    {
        var image = node.AddBehaviour<Image>();
        image.Color = Panel;
        image.CornerRadius = 28;
        if (outline)
        {
            image.OutlineWidth = 4;
            image.OutlineColor = Gold;
        }
        return image;
    }

    /// <summary>A panel's soft shadow on <paramref name="shadow"/>, stretched by the given insets.</summary>
    public static Image ShadowOn(Node shadow, float left, float top, float right, float bottom)
    {
        shadow.Rect.Stretch(left, top, right, bottom);
        var image = shadow.AddBehaviour<Image>();
        image.Color = Color.Black.WithAlpha(0.28f);
        image.CornerRadius = 34;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The darker bottom edge under a gold button's face.</summary>
    public static Image GoldEdge(Node button, Color color)
    {
        var edge = new Node("Edge", button);
        edge.Rect.Stretch(0, 8, 0, -8);
        var image = edge.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = 24;
        image.RaycastTarget = false;
        return image;
    }
}
