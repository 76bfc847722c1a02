/*
 * Builds the small UI pieces of a screen out of nodes and behaviours. Apart from PanelOn, which
 * decorates a node that already exists, the builders place a new node through Node and then add
 * images, text or a button to it. Several colours are taken straight from UiKit, so a change there
 * shows here too. The one picture painted once and shared between calls is the spinner's ring.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Screens.Art;

namespace Banknotes.Screens.Features;

/// <summary>The shapes the bonus, upgrades and tournament screens are made of, in the game's look.</summary>
public static class FeatureUi
{
    public static readonly Color Panel = UiKit.PanelColor;
    public static readonly Color PanelSolid = Color.FromHex("#0b2a20");
    public static readonly Color Row = UiKit.Row;
    public static readonly Color RowOwn = Color.FromHex("#2e9e7e");
    public static readonly Color Gold = UiKit.Gold;
    public static readonly Color GoldPressed = UiKit.GoldPressed;
    public static readonly Color GoldText = UiKit.OnGold;
    public static readonly Color Text = Color.White;
    public static readonly Color Secondary = UiKit.Secondary;
    public static readonly Color Muted = UiKit.Muted;
    public static readonly Color Inactive = Color.FromHex("#5d7a6e");

    /// <summary>
    /// Painted on the first Spinner call and kept from then on, so later spinners reuse the same
    /// bytes.
    /// </summary>
    private static readonly Lazy<byte[]> RingPicture = new(() => FeatureArt.LoadingRing(128));

    public static Node Node(string name, Node parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name, parent);
        node.Rect.Place(anchor, position, size, pivot);
        return node;
    }

    /// <summary>A primary panel: dark, rounded, gold outline, with a soft shadow band under it.</summary>
    public static Image PanelOn(Node node, bool outline = true)
    {
        var shadow = new Node("Shadow", node);
        UiKit.ShadowOn(shadow, -6, 2, -6, -14);
        // The shadow is moved before the node's other children, so content added before this call
        // is still drawn over it.
        shadow.SetAsFirstSibling();
        return UiKit.PanelOn(node, outline);
    }

    public static Label Label(Node parent, string name, string text, float size, Vector2 anchor, Vector2 position,
        Vector2 box, bool bold = false, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = UiKit.TextOn(Node(name, parent, anchor, position, box), text, size, color ?? Text, bold, align);
        // Rich text is on for each label made here, the captions of Button and CloseButton
        // included, so markup in the text takes effect.
        label.RichText = true;
        return label;
    }

    /// <summary>A gold button with a darker bottom edge under its face, and its caption.</summary>
    public static Button Button(Node parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 42)
    {
        var node = Node(name, parent, anchor, position, size);
        // The darker edge belongs to the button's own node and the gold face to a child over it.
        // The press tint acts on TargetGraphic, so it changes the face and leaves the edge as it
        // is.
        UiKit.GoldEdge(node, GoldPressed);
        var faceNode = new Node("Face", node);
        faceNode.Rect.Stretch();
        var face = faceNode.AddBehaviour<Image>();
        face.Color = Gold;
        face.CornerRadius = 24;
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.88f, 0.84f, 0.76f);
        var label = Label(faceNode, "Caption", caption, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size, bold: true, color: GoldText);
        label.Node.Rect.Stretch();
        return button;
    }

    /// <summary>A round "✕" in the top-right corner that hides the popup around it.</summary>
    public static void CloseButton(Node container)
    {
        // Anchor and pivot are both the top-right corner and y grows downwards, so (-20, 20)
        // leaves a gap of 20 units to the right edge and to the top.
        var node = Node("Close", container, new Vector2(1f, 0f), new Vector2(-20, 20), new Vector2(84, 84), new Vector2(1f, 0f));
        var face = node.AddBehaviour<Image>();
        face.Color = Row;
        // Half of the 84-unit side, which turns the square into a circle.
        face.CornerRadius = 42;
        face.OutlineWidth = 3;
        face.OutlineColor = Gold;
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = face;
        var label = Label(node, "X", "✕", 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84), bold: true, color: Gold);
        label.Node.Rect.Stretch();
        // Added after the Button, because HidePopupOnClick looks for it on its own node in Awake;
        // with none there, a click would do nothing.
        node.AddBehaviour<HidePopupOnClick>();
    }

    /// <summary>A turning gold ring, shown while something loads.</summary>
    public static Node Spinner(Node parent, Vector2 anchor, Vector2 position, float size = 128)
    {
        var node = Node("Spinner", parent, anchor, position, new Vector2(size));
        var image = node.AddBehaviour<RawImage>();
        image.SetBytes(RingPicture.Value);
        image.RaycastTarget = false;
        node.AddBehaviour<Spin>();
        return node;
    }

    /// <summary>A picture painted in code, owned by its image.</summary>
    public static RawImage Picture(Node parent, string name, byte[] png, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = Node(name, parent, anchor, position, size);
        var image = node.AddBehaviour<RawImage>();
        image.SetBytes(png);
        image.RaycastTarget = false;
        return image;
    }
}
