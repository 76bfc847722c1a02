using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;

namespace Banknotes.Screens.Features;

/// <summary>
/// The popup "Tournament": the tournament's picture, the top participants, the restore-record
/// button, the history with the player's best placing, and the rules picture, in one scrolling list.
/// </summary>
public static class TournamentPopupScreen
{
    public const string Name = TournamentPopupOpener.PopupName;
    public const string NoTournamentText = "Сейчас турнир не проводится";
    public const float Width = 900;

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        var container = FeatureUi.Node("Container", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1700));
        FeatureUi.PanelOn(container);
        container.AddBehaviour<TournamentPopupController>();
        FeatureUi.Label(container, "Title", "Турнир", 56, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(800, 90),
            bold: true, color: FeatureUi.Gold);
        FeatureUi.CloseButton(container);

        var area = new Node("Area", container);
        area.Rect.Stretch(50, 150, 50, 40);
        var scroll = ScrollView.Create(area);
        scroll.Node.Rect.Stretch();
        var list = scroll.Content!;
        var layout = list.AddBehaviour<VerticalLayout>();
        layout.Spacing = 24;
        layout.FitContent = true;

        Picture<TournamentImageContoller>(list, "TournamentImage", 300);
        Heading(list, "Лидеры турнира");
        Participants(list);
        var restore = FeatureUi.Button(Section(list, "Restore", 120), "RestoreButton", "Восстановить рекорд",
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 110), 38);
        restore.Node.AddBehaviour<RestoreRecordController>()._button = restore;
        Heading(list, "Прошедшие турниры");
        History(list);
        Heading(list, "Правила");
        Picture<TournamentRulesImageController>(list, "RulesImage", 520);
        return container;
    }

    private static Node Section(Node list, string name, float height)
    {
        var node = FeatureUi.Node(name, list, Vector2.Zero, Vector2.Zero, new Vector2(Width, height));
        node.AddBehaviour<LayoutElement>().PreferredHeight = height;
        return node;
    }

    private static void Heading(Node list, string text)
    {
        var node = Section(list, "Heading", 64);
        var label = FeatureUi.Label(node, "Text", text, 42, Vector2.Zero, Vector2.Zero, new Vector2(Width, 64), bold: true,
            color: FeatureUi.Gold, align: TextAnchor.MiddleLeft);
        label.Node.Rect.Stretch();
    }

    private static void Picture<T>(Node list, string name, float height) where T : TournamentPictureController
    {
        var node = Section(list, name, height);
        var back = node.AddBehaviour<Image>();
        back.Color = FeatureUi.Row;
        back.CornerRadius = 24;
        var imageNode = new Node("Image", node);
        imageNode.Rect.Stretch(8, 8, 8, 8);
        var image = imageNode.AddBehaviour<RawImage>();
        image.CornerRadius = 18;
        image.PreserveRatio = true;
        image.RaycastTarget = false;
        image.Color = Engine.Rendering.Color.White.WithAlpha(0f);
        var message = FeatureUi.Label(node, "Message", NoTournamentText, 36, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(Width - 40, height - 20), color: FeatureUi.Muted);
        message.Node.SetActive(false);
        var controller = node.AddBehaviour<T>();
        controller._image = image;
        controller._message = message;
        controller._spinner = FeatureUi.Spinner(node, new Vector2(0.5f, 0.5f), Vector2.Zero, 96);
        controller._spinner.SetActive(false);
    }

    private static void Participants(Node list)
    {
        var section = FeatureUi.Node("Participants", list, Vector2.Zero, Vector2.Zero, new Vector2(Width, 0));
        var sectionLayout = section.AddBehaviour<VerticalLayout>();
        sectionLayout.FitContent = true;
        var controller = section.AddBehaviour<ParticipantsController>();

        var rows = FeatureUi.Node("Rows", section, Vector2.Zero, Vector2.Zero, new Vector2(Width, 0));
        var rowsLayout = rows.AddBehaviour<VerticalLayout>();
        rowsLayout.Spacing = 12;
        rowsLayout.FitContent = true;

        var messageNode = FeatureUi.Node("Message", section, Vector2.Zero, Vector2.Zero, new Vector2(Width, 90));
        var message = UiKit.TextOn(messageNode, NoTournamentText, 36, FeatureUi.Muted);

        var row = FeatureUi.Node("Row", section, Vector2.Zero, Vector2.Zero, new Vector2(Width, 96));
        var back = row.AddBehaviour<Image>();
        back.Color = FeatureUi.Row;
        back.CornerRadius = 22;
        back.RaycastTarget = false;
        var own = new Node("Own", row);
        own.Rect.Stretch();
        var ownImage = own.AddBehaviour<Image>();
        ownImage.Color = FeatureUi.RowOwn;
        ownImage.CornerRadius = 22;
        ownImage.OutlineWidth = 3;
        ownImage.OutlineColor = FeatureUi.Gold;
        ownImage.RaycastTarget = false;
        own.SetActive(false);
        var item = row.AddBehaviour<ParticipantItem>();
        item._currentUserBg = own;
        item._place = FeatureUi.Label(row, "Place", "", 40, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(90, 80),
            bold: true, color: FeatureUi.Gold);
        item._nickname = FeatureUi.Label(row, "Nickname", "", 38, new Vector2(0f, 0.5f), new Vector2(130, 0),
            new Vector2(460, 80), color: FeatureUi.Secondary, align: TextAnchor.MiddleLeft);
        item._nickname.Node.Rect.Pivot = new Vector2(0f, 0.5f);
        item._score = FeatureUi.Label(row, "Score", "", 40, new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(260, 80),
            bold: true, color: FeatureUi.Gold, align: TextAnchor.MiddleRight);
        item._score.Node.Rect.Pivot = new Vector2(1f, 0.5f);
        row.SetActive(false);

        controller._row = row;
        controller._container = rows;
        controller._message = message;
    }

    private static void History(Node list)
    {
        var section = FeatureUi.Node("History", list, Vector2.Zero, Vector2.Zero, new Vector2(Width, 0));
        var sectionLayout = section.AddBehaviour<VerticalLayout>();
        sectionLayout.Spacing = 12;
        sectionLayout.FitContent = true;
        var controller = section.AddBehaviour<TournamentHistoryController>();

        var record = FeatureUi.Node("Record", section, Vector2.Zero, Vector2.Zero, new Vector2(Width, 130));
        var recordBack = record.AddBehaviour<Image>();
        recordBack.Color = FeatureUi.Row;
        recordBack.CornerRadius = 22;
        recordBack.OutlineWidth = 3;
        recordBack.OutlineColor = FeatureUi.Gold;
        recordBack.RaycastTarget = false;
        controller._recordName = FeatureUi.Label(record, "Name", "", 36, new Vector2(0.5f, 0f), new Vector2(0, 12),
            new Vector2(Width - 40, 56), color: FeatureUi.Secondary);
        controller._recordPlace = FeatureUi.Label(record, "Place", "", 40, new Vector2(0.5f, 0f), new Vector2(0, 64),
            new Vector2(Width - 40, 56), bold: true, color: FeatureUi.Gold);

        var rows = FeatureUi.Node("Rows", section, Vector2.Zero, Vector2.Zero, new Vector2(Width, 0));
        var rowsLayout = rows.AddBehaviour<VerticalLayout>();
        rowsLayout.Spacing = 12;
        rowsLayout.FitContent = true;

        var row = FeatureUi.Node("Row", section, Vector2.Zero, Vector2.Zero, new Vector2(Width, 150));
        var back = row.AddBehaviour<Image>();
        back.Color = FeatureUi.Row;
        back.CornerRadius = 22;
        back.RaycastTarget = false;
        var item = row.AddBehaviour<TournamentHistoryItemController>();
        item._tournamentName = FeatureUi.Label(row, "Name", "", 38, new Vector2(0f, 0f), new Vector2(30, 40),
            new Vector2(Width - 60, 56), bold: true, align: TextAnchor.MiddleLeft);
        item._tournamentName.Node.Rect.Pivot = new Vector2(0f, 0.5f);
        item._prize = FeatureUi.Label(row, "Prize", "", 32, new Vector2(0f, 0f), new Vector2(30, 100),
            new Vector2(430, 50), color: FeatureUi.Gold, align: TextAnchor.MiddleLeft);
        item._prize.Node.Rect.Pivot = new Vector2(0f, 0.5f);
        item._winner = FeatureUi.Label(row, "Winner", "", 32, new Vector2(1f, 0f), new Vector2(-30, 100),
            new Vector2(430, 50), color: FeatureUi.Secondary, align: TextAnchor.MiddleRight);
        item._winner.Node.Rect.Pivot = new Vector2(1f, 0.5f);
        row.SetActive(false);

        controller._rowsContainer = rows;
        controller._row = item;
        var waiting = FeatureUi.Node("Waiting", section, Vector2.Zero, Vector2.Zero, new Vector2(Width, 110));
        FeatureUi.Spinner(waiting, new Vector2(0.5f, 0.5f), Vector2.Zero, 96);
        controller._spinner = waiting;
    }
}
