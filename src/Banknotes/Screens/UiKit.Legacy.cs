/*
 * Keeps older UiKit names usable by forwarding them to Palette colours and to the kit's Text,
 * Panel and Shadow, so a change of look belongs there and reaches callers of both names.
 */
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.Screens;

// Old names, while the screens move to the kit.
internal static partial class UiKit
{
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color GoldPressed = Palette.GoldPressed;
    public static readonly Color OnGold = Palette.OnGold;
    public static readonly Color PanelColor = Palette.Panel;
    public static readonly Color Secondary = Palette.Secondary;
    public static readonly Color Muted = Palette.Muted;
    public static readonly Color Row = Palette.Row;

    /// <summary>
    /// A null colour is passed on as it is, leaving the choice to Text.
    /// </summary>
    public static Label TextOn(Node node, string text, float size, Color? color = null, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter) => Text(node, text, size, color, bold, alignment);

    /// <summary>
    /// The outline has to be stated here; MainScreenWidgets.Panel supplies false when its caller
    /// omits it.
    /// </summary>
    public static Image PanelOn(Node node, bool outline) => Panel(node, outline);

    public static Image ShadowOn(Node shadow, float left, float top, float right, float bottom) => Shadow(shadow, left, top, right, bottom);
}
