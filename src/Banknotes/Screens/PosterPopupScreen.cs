using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;

namespace Banknotes.Screens;

/// <summary>
/// The popup "PosterPopup": the poster's page in Container/Body/PosterHolder, a countdown in the
/// corner, and after it the buttons to follow the poster or close it.
/// </summary>
public static class PosterPopupScreen
{
    public const string Name = PostersPopupManagerController.PopupName;

    private static readonly Color Gold = UiKit.Gold;
    private static readonly Color GoldText = UiKit.OnGold;
    private static readonly Color Muted = UiKit.Muted;

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        var container = new Node("Container", parent);
        container.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 1500));
        UiKit.PanelOn(container, outline: true);

        var body = new Node("Body", container);
        body.Rect.Stretch(30, 30, 30, 190);
        var holder = new Node("PosterHolder", body);
        holder.Rect.Stretch();
        var holderBack = holder.AddBehaviour<Image>();
        holderBack.Color = UiKit.Row;
        holderBack.CornerRadius = 20;

        var counterNode = new Node("Counter", container);
        counterNode.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(300, 90), new Vector2(0.5f, 1f));
        var counterLabel = UiKit.TextOn(counterNode, "", 56, Muted, bold: true);
        var counter = counterNode.AddBehaviour<Counter>();
        counter._text = counterLabel;

        var buttons = new Node("Buttons", container);
        buttons.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(900, 120), new Vector2(0.5f, 1f));
        var submit = MakeButton(buttons, "Submit", "Перейти", new Vector2(0f, 0.5f), Gold, GoldText);
        var cancel = MakeButton(buttons, "Cancel", "Закрыть", new Vector2(1f, 0.5f), Color.FromHex("#1f6b4a"), Color.White);

        var controller = container.AddBehaviour<PostersPopupController>();
        controller._counter = counter;
        controller._buttonsContainer = buttons;
        controller._buttonSubmit = submit;
        controller._buttonCancel = cancel;
        controller._popup = parent.GetBehaviour<Popup>();
        return container;
    }

    private static Button MakeButton(Node parent, string name, string text, Vector2 anchor, Color color, Color textColor)
    {
        var node = new Node(name, parent);
        node.Rect.Place(anchor, Vector2.Zero, new Vector2(430, 120), anchor);
        var back = node.AddBehaviour<Image>();
        back.Color = color;
        back.CornerRadius = 24;
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = back;
        var caption = new Node("Caption", node);
        caption.Rect.Stretch();
        UiKit.TextOn(caption, text, 42, textColor, bold: true);
        return button;
    }
}
