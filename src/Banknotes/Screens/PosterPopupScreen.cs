/*
 * Builds the contents of the poster popup and registers that builder with the popup system. Build
 * lays out the poster area, the countdown and the two buttons, then hands the last three to a
 * PostersPopupController on the container. The controller also gets the Popup found on the parent
 * node, so the parent should carry one before Build runs.
 */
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
    /// <summary>
    /// Taken from the manager so that the registered name and the manager's name can't drift apart.
    /// </summary>
    public const string Name = PostersPopupManagerController.PopupName;

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        var container = UiKit.Node(parent, "Container", Anchor.Centre, Vector2.Zero, new(960, 1500));
        UiKit.Panel(container, outline: true, opaque: true);

        // The insets leave 900 by 1280 of the 960 by 1500 container, the size PostersPopupPlace
        // gives the node where the page loads; change both together.
        var body = UiKit.Fill(container, "Body", 30, 30, 30, 190);
        UiKit.Rounded(UiKit.Fill(body, "PosterHolder"), Palette.Row, 20);

        var counterNode = UiKit.Node(container, "Counter", Anchor.Bottom, new(0, -50), new(300, 90));
        var counterLabel = UiKit.Text(counterNode, "", 56, Palette.Muted, bold: true);
        var counter = counterNode.AddBehaviour<Counter>();
        counter._text = counterLabel;

        // Shares the bottom strip with the counter: the two overlap, and both fit in the 190 left
        // under the body.
        var buttons = UiKit.Node(container, "Buttons", Anchor.Bottom, new(0, -40), new(900, 120));
        var submit = Button(buttons, "Submit", "Перейти", Anchor.Left, Palette.Gold, Palette.OnGold);
        var cancel = Button(buttons, "Cancel", "Закрыть", Anchor.Right, Palette.BackgroundBottom, Palette.Text);

        var controller = container.AddBehaviour<PostersPopupController>();
        controller._counter = counter;
        controller._buttonsContainer = buttons;
        controller._buttonSubmit = submit;
        controller._buttonCancel = cancel;
        controller._popup = parent.GetBehaviour<Popup>();
        return container;
    }

    /// <summary>
    /// Two 430-wide buttons at opposite ends of the 900-wide row leave a gap of 40.
    /// </summary>
    private static Button Button(Node parent, string name, string text, Vector2 anchor, Color color, Color textColor) =>
        UiKit.FlatButton(UiKit.Node(parent, name, anchor, Vector2.Zero, new(430, 120)), text, 42, color, textColor).Button;
}
