using Banknotes.Components;
using System.Numerics;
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

    /// <summary>Registers the popup; <paramref name="defaultIcon"/> stands for a gift's picture until it is downloaded.</summary>
    public static void Register(PopupSystem popups, Texture? defaultIcon = null) =>
        popups.Register(Name, parent => Build(parent, defaultIcon));

    /// <summary>Builds the popup's content under <paramref name="parent"/> and returns it.</summary>
    public static Node Build(Node parent, Texture? defaultIcon = null)
    {
        var container = UiKit.Node(parent, "Container", Anchor.Centre, Vector2.Zero, new(960, 1380));
        UiKit.Panel(container, outline: true, opaque: true);
        UiKit.Text(UiKit.Node(container, "Title", Anchor.Top, new(0, 40), new(860, 80)), "Подарки", 56, bold: true);

        var outer = UiKit.Fill(container, "Outer", 40, 150, 40, 40);
        UiKit.Column(outer, 24, fitContent: false);
        var list = UiKit.Node(outer, "List", Anchor.TopLeft, Vector2.Zero, new(880, 0));
        UiKit.Column(list, 24, fitContent: true);
        var items = UiKit.Node(list, "Items", Anchor.TopLeft, Vector2.Zero, new(880, 0));
        UiKit.Column(items, 24, fitContent: true);

        var template = GiftItemPrefab.Build(container, defaultIcon);
        GiftsPosterPrefab.Build(list);

        var listController = container.AddBehaviour<GiftsListController>();
        listController._giftItemTemplate = template;
        listController._giftsListContainer = items;
        return container;
    }
}

/// <summary>One gift's row: its picture (a spinner while it loads), name, progress and the take button.</summary>
internal static class GiftItemPrefab
{
    public static GiftItemController Build(Node parent, Texture? defaultIcon)
    {
        var row = UiKit.Node(parent, "GiftItem", Anchor.TopLeft, Vector2.Zero, new(880, 240));
        row.AddBehaviour<LayoutElement>().PreferredHeight = 240;
        UiKit.Rounded(row, Palette.Row, 24);

        var iconNode = UiKit.Node(row, "Icon", Anchor.Left, new(30, 0), new(180, 180));
        var icon = iconNode.AddBehaviour<RawImage>();
        icon.PreserveRatio = true;
        icon.RaycastTarget = false;

        var spinner = UiKit.Node(iconNode, "Spinner", Anchor.Centre, Vector2.Zero, new(72, 72));
        UiKit.Arc(spinner, 36).RaycastTarget = false;
        spinner.AddBehaviour<RotateObject>().rotateSpeed = 360f;

        var name = UiKit.Text(UiKit.Node(row, "Name", Anchor.TopLeft, new(240, 28), new(400, 90)), "", 40, bold: true,
            alignment: TextAnchor.MiddleLeft);
        // Gift names come from the backend: shown as typed, never read as markup.
        name.RichText = false;
        var progress = UiKit.Text(UiKit.Node(row, "Progress", Anchor.TopLeft, new(240, 120), new(400, 100)), "", 40, Palette.Secondary,
            alignment: TextAnchor.MiddleLeft);

        var buttonNode = UiKit.Node(row, "Button", Anchor.Right, new(-30, 0), new(200, 100));
        var (button, caption) = UiKit.FlatButton(buttonNode, "", 34, Palette.Gold, Palette.OnGold, insetX: 8, insetY: 4);

        var item = row.AddBehaviour<GiftItemController>();
        item._text = name;
        item._icon = icon;
        item._displayText = progress;
        item._button = button;
        item._buttonTxt = caption;
        item._spinner = spinner;
        row.SetActive(false);
        item._defaultIconTexture = defaultIcon;
        return item;
    }
}

/// <summary>The gifts poster under the list: its slot, shown while a game scene is played.</summary>
internal static class GiftsPosterPrefab
{
    public static PostersGiftsController Build(Node list)
    {
        var giftsPoster = UiKit.Node(list, "GiftsPoster", Anchor.TopLeft, Vector2.Zero, new(880, 0));
        UiKit.Column(giftsPoster, 0, fitContent: true);
        var slot = new Node("PosterSlot", giftsPoster);
        slot.AddBehaviour<LayoutElement>().PreferredHeight = 440;
        UiKit.Rounded(slot, Palette.Row, 24);
        var poster = slot.AddBehaviour<PosterController>();
        poster._container = slot;
        poster._posterType = GiftPopupScreen.PosterType;
        slot.SetActive(false);
        var postersGifts = giftsPoster.AddBehaviour<PostersGiftsController>();
        postersGifts._posterController = poster;
        return postersGifts;
    }
}
