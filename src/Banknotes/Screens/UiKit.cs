using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.Screens;

/// <summary>The game's colours: every screen takes its colours from here.</summary>
internal static class Palette
{
    public static readonly Color BackgroundTop = Color.FromHex("#0f3d2e");
    public static readonly Color BackgroundBottom = Color.FromHex("#1f6b4a");
    public static readonly Color PanelSolid = Color.FromHex("#0b2a20");
    public static readonly Color Panel = PanelSolid.WithAlpha(0.88f);
    public static readonly Color Row = Color.FromHex("#14513b");
    public static readonly Color RowOwn = Color.FromHex("#2e9e7e");
    public static readonly Color Track = Color.FromHex("#082018");
    public static readonly Color Gold = Color.FromHex("#f5c542");
    public static readonly Color GoldPressed = Color.FromHex("#d9a521");
    public static readonly Color GoldFaceBottom = Color.FromHex("#e8b22f");
    public static readonly Color GoldEdge = Color.FromHex("#a87a10");
    public static readonly Color OnGold = Color.FromHex("#3a2500");
    public static readonly Color Text = Color.White;
    public static readonly Color Secondary = Color.FromHex("#d9f2e6");
    public static readonly Color Muted = Color.FromHex("#8fb8a6");
    public static readonly Color Inactive = Color.FromHex("#5d7a6e");
    public static readonly Color Danger = Color.FromHex("#e5484d");
}

/// <summary>Points of a parent's rectangle, as fractions (y down): anchors and pivots of the kit.</summary>
internal static class Anchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
}

/// <summary>
/// The pieces every screen of the game is built from. A node is placed one way: anchored at a point
/// of its parent with a position and a size in canvas units (<see cref="Node"/>, <see cref="Place"/>),
/// or spanned between two anchors with offsets (<see cref="Fill"/>, <see cref="Span"/>).
/// </summary>
internal static partial class UiKit
{
    /// <summary>A new node anchored at <paramref name="anchor"/> of its parent; its pivot is the anchor unless given.</summary>
    public static Node Node(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Place(new Node(name, parent), anchor, position, size, pivot);

    /// <summary>Anchors <paramref name="node"/> at a point of its parent, with a position and a size from it.</summary>
    public static Node Place(Node node, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        node.Rect.Place(anchor, position, size, pivot);
        return node;
    }

    /// <summary>A new node over its whole parent, inside the given insets.</summary>
    public static Node Fill(Node parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        Fill(new Node(name, parent), left, top, right, bottom);

    /// <summary>Stretches <paramref name="node"/> over its parent, inside the given insets.</summary>
    public static Node Fill(Node node, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        node.Rect.Stretch(left, top, right, bottom);
        return node;
    }

    /// <summary>A new node spanned between two anchors, its corners offset from them.</summary>
    public static Node Span(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 offsetMin, Vector2 offsetMax)
    {
        var node = new Node(name, parent);
        node.Rect.AnchorMin = anchorMin;
        node.Rect.AnchorMax = anchorMax;
        node.Rect.Pivot = pivot;
        node.Rect.OffsetMin = offsetMin;
        node.Rect.OffsetMax = offsetMax;
        return node;
    }

    /// <summary>Lays the children of <paramref name="node"/> out top to bottom; with <paramref name="fitContent"/> the node takes their height.</summary>
    public static VerticalLayout Column(Node node, float spacing, bool fitContent)
    {
        var layout = node.AddBehaviour<VerticalLayout>();
        layout.Spacing = spacing;
        layout.FitContent = fitContent;
        return layout;
    }

    /// <summary>A label on <paramref name="node"/> that lets taps through to what lies under it.</summary>
    public static Label Text(Node node, string text, float size, Color? color = null, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = node.AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color ?? Palette.Text;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A new anchored node with a rich-text label on it.</summary>
    public static Label Label(Node parent, string name, string text, float size, Vector2 anchor, Vector2 position,
        Vector2 box, bool bold = false, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Text(Node(parent, name, anchor, position, box), text, size, color, bold, align);
        label.RichText = true;
        return label;
    }

    /// <summary>The screens' background: the vertical green gradient.</summary>
    public static Image Background(Node node)
    {
        var image = node.AddBehaviour<Image>();
        image.Color = Palette.BackgroundTop;
        image.GradientBottom = Palette.BackgroundBottom;
        return image;
    }

    /// <summary>
    /// The dark rounded panel, with the gold outline when <paramref name="outline"/>. On a screen it
    /// lets the background glow through a little; a popup's panel is <paramref name="opaque"/>, so
    /// nothing of the screen behind reads through it.
    /// </summary>
    public static Image Panel(Node node, bool outline, bool opaque = false)
    {
        var image = node.AddBehaviour<Image>();
        image.Color = opaque ? Palette.PanelSolid : Palette.Panel;
        image.CornerRadius = 28;
        if (outline)
        {
            image.OutlineWidth = 4;
            image.OutlineColor = Palette.Gold;
        }
        return image;
    }

    /// <summary>
    /// A popup's panel: the opaque dark rounded panel with a soft shadow band under it. A node draws
    /// its own graphic before its children, so the face is a child drawn after the shadow
    /// ("Shadow", then "PanelFace"), and both follow the node's scale.
    /// </summary>
    public static Image RaisedPanel(Node node, bool outline = true)
    {
        var face = Fill(node, "PanelFace");
        var shadow = new Node("Shadow", node);
        Shadow(shadow, -6, 2, -6, -14);
        face.SetAsFirstSibling();
        shadow.SetAsFirstSibling();
        return Panel(face, outline, opaque: true);
    }

    /// <summary>
    /// A card of the start scene and the settings: a panel anchored in its parent, with a shadow
    /// "<paramref name="name"/>Shadow" a little lower under its face "PanelFace", both following the
    /// card's scale; <paramref name="opaque"/> as <see cref="Panel"/>, and <paramref name="raycast"/>
    /// whether the face takes taps.
    /// </summary>
    public static Node Card(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool outline,
        bool opaque = false, bool raycast = true)
    {
        var node = Node(parent, name, anchor, position, size);
        Shadow(new Node(name + "Shadow", node), -6, 8, -6, -16);
        Panel(Fill(node, "PanelFace"), outline, opaque).RaycastTarget = raycast;
        return node;
    }

    /// <summary>A panel's soft shadow on <paramref name="shadow"/>, stretched by the given insets.</summary>
    public static Image Shadow(Node shadow, float left, float top, float right, float bottom)
    {
        Fill(shadow, left, top, right, bottom);
        var image = shadow.AddBehaviour<Image>();
        image.Color = Color.Black.WithAlpha(0.28f);
        image.CornerRadius = 34;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A painted texture on <paramref name="node"/>, kept in its ratio, letting taps through.</summary>
    public static Image Picture(Node node, Texture texture)
    {
        var image = node.AddBehaviour<Image>();
        image.Texture = texture;
        image.PreserveRatio = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A new anchored node showing a picture painted in code, owned by its image.</summary>
    public static RawImage Picture(Node parent, string name, byte[] png, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var image = Node(parent, name, anchor, position, size, pivot).AddBehaviour<RawImage>();
        image.SetBytes(png);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded rectangle of one colour on <paramref name="node"/>.</summary>
    public static Image Rounded(Node node, Color color, float radius, bool raycast = true)
    {
        var image = node.AddBehaviour<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }
}
