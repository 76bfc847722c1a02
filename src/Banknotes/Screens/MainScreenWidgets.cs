/*
 * Builds the nodes and behaviours the main screen is made of, drawing its colours from UiKit. The
 * small helpers either create and place a node or put one graphic on a node the caller already
 * has; the button, spinner and bar builders combine them and return the behaviour or node to wire
 * up. Builders that lay out children read the node's SizeDelta once, during the call, so the node
 * needs its size beforehand and a later resize does not move or rescale those children. No state
 * is kept between calls.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Screens;

/// <summary>The few shapes the main screen is built from, in the look of the game.</summary>
internal static class MainScreenWidgets
{
    public static readonly Color Gold = UiKit.Gold;
    public static readonly Color GoldPressed = UiKit.GoldPressed;
    public static readonly Color OnGold = UiKit.OnGold;
    public static readonly Color PanelColor = UiKit.Panel;
    public static readonly Color Secondary = UiKit.Secondary;
    public static readonly Color Muted = UiKit.Muted;

    /// <summary>A node with its top-left corner at (x, y) of its parent.</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name, parent);
        n.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return n;
    }

    /// <summary>A node centred on (cx, cy) of its parent.</summary>
    public static Node Centred(Node parent, string name, float cx, float cy, float w, float h)
    {
        var n = new Node(name, parent);
        // The half pivot puts the node's middle on the point: cx = 100 with w = 40 covers 80 to
        // 120. Box passes a zero pivot, so the same x would be its left edge.
        n.Rect.Place(Vector2.Zero, new Vector2(cx, cy), new Vector2(w, h), new Vector2(0.5f, 0.5f));
        return n;
    }

    public static Node Stretch(Node parent, string name)
    {
        var n = new Node(name, parent);
        n.Rect.Stretch();
        return n;
    }

    /// <summary>
    /// Taps are not caught by the panel, so a caller that makes it a button face has to turn
    /// RaycastTarget back on, as IconButton does.
    /// </summary>
    public static Image Panel(Node node, bool outline = false)
    {
        var image = UiKit.PanelOn(node, outline);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Alignment comes before bold here but after it in UiKit.TextOn, so positional arguments can't
    /// be moved unchanged from one to the other.
    /// </summary>
    public static Label Text(Node node, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false) =>
        UiKit.TextOn(node, text, size, color, bold, alignment);

    public static Image Picture(Node node, Texture texture)
    {
        var image = node.AddBehaviour<Image>();
        image.Texture = texture;
        image.PreserveRatio = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round-cornered panel button with an icon and an optional caption under it.</summary>
    public static Button IconButton(Node node, Texture icon, string? caption)
    {
        var face = Panel(node, outline: true);
        // Panel has just switched this off, and the icon ignores taps too, so the face must take
        // them for the button.
        face.RaycastTarget = true;
        var size = node.Rect.SizeDelta;
        // Sizes are shares of the height. At 200 with a caption, the icon is 112 high and centred
        // at 76, covering 20 to 132, and the caption takes 136 to 196. Without one, the icon is
        // 140 high and centred at 100.
        var iconSize = caption is null ? size.Y * 0.7f : size.Y * 0.56f;
        var iconNode = Centred(node, "Icon", size.X / 2, caption is null ? size.Y / 2 : size.Y * 0.38f, iconSize, iconSize);
        Picture(iconNode, icon);
        if (caption is not null)
        {
            var captionNode = Box(node, "Caption", 0, size.Y * 0.68f, size.X, size.Y * 0.3f);
            Text(captionNode, caption, 28, Color.White, bold: true);
        }
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A gold button with dark text, a darker bottom edge and a pressed state.</summary>
    public static (Button Button, Label Caption) GoldButton(Node node, string caption, float fontSize)
    {
        var face = node.AddBehaviour<Image>();
        face.Color = Gold;
        face.GradientBottom = GoldPressed;
        face.CornerRadius = 24;
        var size = node.Rect.SizeDelta;
        var label = Text(Box(node, "Caption", 0, 0, size.X, size.Y), caption, fontSize, OnGold, bold: true);
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.85f, 0.8f, 0.75f);
        return (button, label);
    }

    /// <summary>A turning gold ring.</summary>
    public static Node Spinner(Node parent, string name, float cx, float cy, float size, Texture ring)
    {
        var node = Centred(parent, name, cx, cy, size, size);
        Picture(node, ring);
        // One full turn a second. Linear easing keeps the speed even across the restart, and 360
        // degrees looks the same as 0, so the seam does not show.
        node.DoRotate(360f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        return node;
    }

    /// <summary>A slider with a dark track and a gold fill.</summary>
    public static Slider Bar(Node node)
    {
        var track = node.AddBehaviour<Image>();
        track.Color = Color.FromHex("#082018");
        track.CornerRadius = node.Rect.SizeDelta.Y / 2;
        track.OutlineWidth = 2;
        track.OutlineColor = Gold.WithAlpha(0.6f);
        var fill = new Node("Fill", node);
        fill.Rect.Stretch(4, 4, 4, 4);
        var fillImage = fill.AddBehaviour<Image>();
        fillImage.Color = Gold;
        fillImage.GradientBottom = GoldPressed;
        // The radius shrinks by the same 4 as the inset, keeping both ends fully round: a 40-high
        // track has radius 20, its 32-high fill radius 16.
        fillImage.CornerRadius = node.Rect.SizeDelta.Y / 2 - 4;
        fillImage.RaycastTarget = false;
        var slider = node.AddBehaviour<Slider>();
        slider.FillRect = fill;
        // Display only: the player can't drag it, and code sets the value.
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
