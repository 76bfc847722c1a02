/*
 * Builds a notice with a title, a wrapped text and one button that closes it. PopupSystem gets
 * Build under the name RestoreRecordController declares, so both sides use one string; nothing
 * here restores the record itself.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;

namespace Banknotes.Screens.Features;

/// <summary>The popup "RestoreRecordAlert": the question before a record is restored, and a way back.</summary>
public static class RestoreRecordAlertScreen
{
    public const string Name = RestoreRecordController.AlertPopupName;

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        var container = UiKit.Node(parent, "Container", Anchor.Centre, Vector2.Zero, new Vector2(860, 620));
        UiKit.RaisedPanel(container);
        UiKit.Label(container, "Title", "Восстановить рекорд?", 52, Anchor.Top, new Vector2(0, 100),
            new Vector2(780, 80), bold: true, color: Palette.Gold);
        var text = UiKit.Label(container, "Text", "Рекорд дня вернётся к лучшему результату этого турнира.", 38,
            Anchor.Top, new Vector2(0, 260), new Vector2(740, 180), color: Palette.Secondary);
        text.WordWrap = true;
        var back = UiKit.GoldButton(container, "Back", "Понятно", Anchor.Bottom, new Vector2(0, -110), new Vector2(420, 116));
        // The button only closes: HidePopupOnClick finds the Button on this same node, and on a
        // click hides the Popup above it in the tree.
        back.Node.AddBehaviour<HidePopupOnClick>();
        return container;
    }
}
