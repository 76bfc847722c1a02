using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;

namespace Banknotes.Screens;

/// <summary>
/// The popup "Gift": the gifts of the current and the next scene, one row each, and under them the
/// gifts poster while a game scene is played.
/// </summary>
public static class GiftPopupScreen
{
    public const string Name = GiftItemController.GiftPopupName;
    public const string PosterType = "gifts";

    private static readonly Color Gold = UiKit.Gold;
    private static readonly Color GoldText = UiKit.OnGold;
    private static readonly Color Secondary = UiKit.Secondary;
    private static readonly Color Row = UiKit.Row;

    /// <summary>Registers the popup; <paramref name="defaultIcon"/> stands for a gift's picture until it is downloaded.</summary>
    public static void Register(PopupSystem popups, Texture? defaultIcon = null) =>
        popups.Register(Name, parent => Build(parent, defaultIcon));

    /// <summary>Builds the popup's content under <paramref name="parent"/> and returns it.</summary>
    public static Node Build(Node parent, Texture? defaultIcon = null)
    {
        var container = new Node("Container", parent);
        container.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 1380));
        UiKit.PanelOn(container, outline: true);

        var title = new Node("Title", container);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(860, 80), new Vector2(0.5f, 0f));
        UiKit.TextOn(title, "Подарки", 56, bold: true);

        var outer = new Node("Outer", container);
        outer.Rect.Stretch(40, 150, 40, 40);
        var outerGroup = outer.AddBehaviour<VerticalLayout>();
        outerGroup.Spacing = 24;

        var list = new Node("List", outer);
        list.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(880, 0), Vector2.Zero);
        var listGroup = list.AddBehaviour<VerticalLayout>();
        listGroup.Spacing = 24;
        listGroup.FitContent = true;

        var items = new Node("Items", list);
        items.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(880, 0), Vector2.Zero);
        var itemsGroup = items.AddBehaviour<VerticalLayout>();
        itemsGroup.Spacing = 24;
        itemsGroup.FitContent = true;

        var template = BuildItemTemplate(container);
        template._defaultIconTexture = defaultIcon;

        var giftsPoster = new Node("GiftsPoster", list);
        giftsPoster.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(880, 0), Vector2.Zero);
        giftsPoster.AddBehaviour<VerticalLayout>().FitContent = true;
        var slot = new Node("PosterSlot", giftsPoster);
        slot.AddBehaviour<LayoutElement>().PreferredHeight = 440;
        var slotBack = slot.AddBehaviour<Image>();
        slotBack.Color = Row;
        slotBack.CornerRadius = 24;
        var posterController = slot.AddBehaviour<PosterController>();
        posterController._container = slot;
        posterController._posterType = PosterType;
        slot.SetActive(false);
        var postersGifts = giftsPoster.AddBehaviour<PostersGiftsController>();
        postersGifts._posterController = posterController;

        var listController = container.AddBehaviour<GiftsListController>();
        listController._giftItemTemplate = template;
        listController._giftsListContainer = items;
        return container;
    }

    private static GiftItemController BuildItemTemplate(Node parent)
    {
        var row = new Node("GiftItem", parent);
        row.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(880, 240), Vector2.Zero);
        row.AddBehaviour<LayoutElement>().PreferredHeight = 240;
        var back = row.AddBehaviour<Image>();
        back.Color = Row;
        back.CornerRadius = 24;

        var iconNode = new Node("Icon", row);
        iconNode.Rect.Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(180, 180), new Vector2(0f, 0.5f));
        var icon = iconNode.AddBehaviour<RawImage>();
        icon.PreserveRatio = true;
        icon.RaycastTarget = false;

        var spinnerNode = new Node("Spinner", iconNode);
        spinnerNode.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        var spinner = spinnerNode.AddBehaviour<Image>();
        spinner.Color = Gold;
        spinner.CornerRadius = 36;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;
        spinner.RaycastTarget = false;
        spinnerNode.AddBehaviour<RotateObject>().rotateSpeed = 360f;

        var name = new Node("Name", row);
        name.Rect.Place(new Vector2(0f, 0f), new Vector2(240, 28), new Vector2(400, 90), Vector2.Zero);
        var nameLabel = UiKit.TextOn(name, "", 40, bold: true, alignment: TextAnchor.MiddleLeft);
        // Gift names come from the backend: shown as typed, never read as markup.
        nameLabel.RichText = false;

        var display = new Node("Progress", row);
        display.Rect.Place(new Vector2(0f, 0f), new Vector2(240, 120), new Vector2(400, 100), Vector2.Zero);
        var displayLabel = UiKit.TextOn(display, "", 40, Secondary, alignment: TextAnchor.MiddleLeft);

        var buttonNode = new Node("Button", row);
        buttonNode.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(200, 100), new Vector2(1f, 0.5f));
        var buttonBack = buttonNode.AddBehaviour<Image>();
        buttonBack.Color = Gold;
        buttonBack.CornerRadius = 24;
        var button = buttonNode.AddBehaviour<Button>();
        button.TargetGraphic = buttonBack;
        var caption = new Node("Caption", buttonNode);
        caption.Rect.Stretch(8, 4, 8, 4);
        var captionLabel = UiKit.TextOn(caption, "", 34, GoldText, bold: true);

        var item = row.AddBehaviour<GiftItemController>();
        item._text = nameLabel;
        item._icon = icon;
        item._displayText = displayLabel;
        item._button = button;
        item._buttonTxt = captionLabel;
        item._spinner = spinnerNode;
        row.SetActive(false);
        return item;
    }
}
