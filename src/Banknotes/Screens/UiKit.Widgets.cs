using Banknotes.Components;
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Banknotes.Screens.Art;
using Banknotes.Screens.Features;

namespace Banknotes.Screens;

/// <summary>The kit's buttons, spinners and bars.</summary>
internal static partial class UiKit
{
    private static readonly Lazy<byte[]> RingPicture = new(() => FeatureArt.LoadingRing(128));

    /// <summary>The darker bottom edge under a gold button's face.</summary>
    public static Image GoldEdge(Node button, Color color)
    {
        var edge = Fill(button, "Edge", 0, 8, 0, -8);
        var image = edge.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = 24;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A popup's gold button: a darker bottom edge under its face, and its caption on the face.</summary>
    public static Button GoldButton(Node parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 42)
    {
        var node = Node(parent, name, anchor, position, size);
        GoldEdge(node, Palette.GoldPressed);
        var faceNode = Fill(node, "Face");
        var face = faceNode.AddBehaviour<Image>();
        face.Color = Palette.Gold;
        face.CornerRadius = 24;
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.88f, 0.84f, 0.76f);
        var label = Label(faceNode, "Caption", caption, fontSize, Anchor.Centre, Vector2.Zero, size, bold: true, color: Palette.OnGold);
        Fill(label.Node);
        return button;
    }

    /// <summary>
    /// A card's gold button (start scene, settings): the darker edge, a gradient face, the caption
    /// "Label", and the whole node as the tap target.
    /// </summary>
    public static Button CardButton(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Vector2? pivot = null)
    {
        var node = Node(parent, name, anchor, position, size, pivot);
        GoldEdge(node, Palette.GoldEdge);

        var faceImage = Fill(node, "Face").AddBehaviour<Image>();
        faceImage.Color = Palette.Gold;
        faceImage.GradientBottom = Palette.GoldFaceBottom;
        faceImage.CornerRadius = 24;
        faceImage.RaycastTarget = false;

        Text(Fill(node, "Label"), text, fontSize, Palette.OnGold, bold: true);

        var hit = node.AddBehaviour<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = faceImage;
        button.PressedColor = Color.FromHex("#e0c9a0");
        return button;
    }

    /// <summary>A gold button on the main screen: gradient face, dark caption, a pressed state.</summary>
    public static (Button Button, Label Caption) GradientButton(Node node, string caption, float fontSize)
    {
        var face = node.AddBehaviour<Image>();
        face.Color = Palette.Gold;
        face.GradientBottom = Palette.GoldPressed;
        face.CornerRadius = 24;
        var label = Text(Node(node, "Caption", Anchor.TopLeft, Vector2.Zero, node.Rect.SizeDelta), caption, fontSize, Palette.OnGold, bold: true);
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.85f, 0.8f, 0.75f);
        return (button, label);
    }

    /// <summary>A flat rounded button of one colour with its caption inside the given insets.</summary>
    public static (Button Button, Label Caption) FlatButton(Node node, string caption, float fontSize, Color color, Color textColor,
        float insetX = 0, float insetY = 0)
    {
        var back = Rounded(node, color, 24);
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = back;
        var label = Text(Fill(node, "Caption", insetX, insetY, insetX, insetY), caption, fontSize, textColor, bold: true);
        return (button, label);
    }

    /// <summary>A main-screen panel button with an icon and an optional caption under it.</summary>
    public static Button IconButton(Node node, Texture icon, string? caption)
    {
        var face = Panel(node, outline: true);
        var size = node.Rect.SizeDelta;
        var iconSize = caption is null ? size.Y * 0.7f : size.Y * 0.56f;
        var iconCentre = new Vector2(size.X / 2, caption is null ? size.Y / 2 : size.Y * 0.38f);
        Picture(Node(node, "Icon", Anchor.TopLeft, iconCentre, new Vector2(iconSize, iconSize), Anchor.Centre), icon);
        if (caption is not null)
        {
            var captionNode = Node(node, "Caption", Anchor.TopLeft, new Vector2(0, size.Y * 0.68f), new Vector2(size.X, size.Y * 0.3f));
            Text(captionNode, caption, 28, Palette.Text, bold: true);
        }
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A round "✕" in the top-right corner that hides the popup around it.</summary>
    public static void CloseButton(Node container)
    {
        var node = Node(container, "Close", Anchor.TopRight, new Vector2(-20, 20), new Vector2(84, 84));
        var face = Rounded(node, Palette.Row, 42);
        face.OutlineWidth = 3;
        face.OutlineColor = Palette.Gold;
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        var label = Label(node, "X", "✕", 40, Anchor.Centre, Vector2.Zero, new Vector2(84, 84), bold: true, color: Palette.Gold);
        Fill(label.Node);
        node.AddBehaviour<HidePopupOnClick>();
    }

    /// <summary>A turning gold ring, shown while something loads.</summary>
    public static Node Spinner(Node parent, Vector2 anchor, Vector2 position, float size = 128)
    {
        var node = Node(parent, "Spinner", anchor, position, new Vector2(size));
        var image = node.AddBehaviour<RawImage>();
        image.SetBytes(RingPicture.Value);
        image.RaycastTarget = false;
        node.AddBehaviour<RotateObject>().rotateSpeed = 360f;
        return node;
    }

    /// <summary>The main screen's turning ring: the painted ring centred on a point, turned by a looping tween.</summary>
    public static Node RingSpinner(Node parent, Vector2 centre, float size, Texture ring)
    {
        var node = Node(parent, "Spinner", Anchor.TopLeft, centre, new Vector2(size, size), Anchor.Centre);
        Picture(node, ring);
        node.DoRotate(360f, 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        return node;
    }

    /// <summary>A three-quarter gold arc on <paramref name="node"/>; the caller turns it.</summary>
    public static Image Arc(Node node, float radius)
    {
        var image = node.AddBehaviour<Image>();
        image.Color = Palette.Gold;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.75f;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A slider with a dark track and a gold fill.</summary>
    public static Slider Bar(Node node)
    {
        var track = node.AddBehaviour<Image>();
        track.Color = Palette.Track;
        track.CornerRadius = node.Rect.SizeDelta.Y / 2;
        track.OutlineWidth = 2;
        track.OutlineColor = Palette.Gold.WithAlpha(0.6f);
        var fill = Fill(node, "Fill", 4, 4, 4, 4);
        var fillImage = fill.AddBehaviour<Image>();
        fillImage.Color = Palette.Gold;
        fillImage.GradientBottom = Palette.GoldPressed;
        fillImage.CornerRadius = node.Rect.SizeDelta.Y / 2 - 4;
        fillImage.RaycastTarget = false;
        var slider = node.AddBehaviour<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
