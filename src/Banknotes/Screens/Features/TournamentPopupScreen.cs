/*
 * Builds the tournament popup as a tree of nodes and leaves the filling to controllers. Build
 * makes the frame and a scrolling column, then the section prefabs add their parts to that column
 * in the order they are seen from top to bottom. Each prefab adds a controller and hands it the
 * parts it works with, such as images, labels, a spinner or a row template. Labels whose text
 * depends on data start empty, and row templates start switched off.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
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
    /// <summary>
    /// Width of the list's sections: the 1000-unit container less the 50 units that Area leaves on
    /// each side. Change the three together.
    /// </summary>
    public const float Width = 900;

    public static void Register(PopupSystem popups) => popups.Register(Name, Build);

    public static Node Build(Node parent)
    {
        var container = UiKit.Node(parent, "Container", Anchor.Centre, Vector2.Zero, new(1000, 1700));
        UiKit.RaisedPanel(container);
        container.AddBehaviour<TournamentPopupController>();
        UiKit.Label(container, "Title", "Турнир", 56, Anchor.Top, new(0, 40), new(800, 90), bold: true, color: Palette.Gold);
        UiKit.CloseButton(container);

        var area = UiKit.Fill(container, "Area", 50, 150, 50, 40);
        var scroll = ScrollView.Create(area);
        UiKit.Fill(scroll.Node);
        var list = scroll.Content!;
        // The column stacks the sections with 24 units between them and grows with their total
        // height, which is what gives the scroll view something to scroll.
        UiKit.Column(list, 24, fitContent: true);

        TournamentPicturePrefab.Build<TournamentImageContoller>(list, "TournamentImage", 300);
        TournamentSection.Heading(list, "Лидеры турнира");
        ParticipantsPrefab.Build(list);
        RestoreRecordPrefab.Build(list);
        TournamentSection.Heading(list, "Прошедшие турниры");
        TournamentHistoryPrefab.Build(list);
        TournamentSection.Heading(list, "Правила");
        TournamentPicturePrefab.Build<TournamentRulesImageController>(list, "RulesImage", 520);
        return container;
    }
}

/// <summary>A section of the tournament list: the list's width, a fixed height; and the headings between sections.</summary>
internal static class TournamentSection
{
    private const float Width = TournamentPopupScreen.Width;

    /// <summary>
    /// The height is given twice: as the node's size, and as the preferred height for the column
    /// that lays out the list. The participants and history sections do not come through here,
    /// because their height follows from their rows.
    /// </summary>
    public static Node Build(Node list, string name, float height)
    {
        var node = UiKit.Node(list, name, Anchor.TopLeft, Vector2.Zero, new(Width, height));
        node.AddBehaviour<LayoutElement>().PreferredHeight = height;
        return node;
    }

    public static void Heading(Node list, string text)
    {
        var node = Build(list, "Heading", 64);
        var label = UiKit.Label(node, "Text", text, 42, Anchor.TopLeft, Vector2.Zero, new(Width, 64), bold: true,
            color: Palette.Gold, align: TextAnchor.MiddleLeft);
        // Fills the heading's node, so the label follows that node's size rather than the box
        // given above.
        UiKit.Fill(label.Node);
    }
}

/// <summary>A tournament picture (the tournament's or the rules'), with its spinner and the no-tournament message.</summary>
internal static class TournamentPicturePrefab
{
    /// <summary>
    /// T decides which controller drives the section. The layout is the same for both pictures and
    /// only the height differs: 300 for the tournament's, 520 for the rules.
    /// </summary>
    public static void Build<T>(Node list, string name, float height) where T : TournamentPictureController
    {
        var node = TournamentSection.Build(list, name, height);
        UiKit.Rounded(node, Palette.Row, 24);
        var image = UiKit.Fill(node, "Image", 8, 8, 8, 8).AddBehaviour<RawImage>();
        image.CornerRadius = 18;
        image.PreserveRatio = true;
        image.RaycastTarget = false;
        // Fully transparent at first: the section shows its plain background until the colour gets
        // its alpha back.
        image.Color = Color.White.WithAlpha(0f);
        var message = UiKit.Label(node, "Message", TournamentPopupScreen.NoTournamentText, 36, Anchor.Centre, Vector2.Zero,
            new(TournamentPopupScreen.Width - 40, height - 20), color: Palette.Muted);
        // Off at the start, as the spinner is below: a freshly built section says neither that it
        // is loading nor that there is no tournament.
        message.Node.SetActive(false);
        var controller = node.AddBehaviour<T>();
        controller._image = image;
        controller._message = message;
        controller._spinner = UiKit.Spinner(node, Anchor.Centre, Vector2.Zero, 96);
        controller._spinner.SetActive(false);
    }
}

/// <summary>The restore-record button, asking before it restores.</summary>
internal static class RestoreRecordPrefab
{
    public static void Build(Node list)
    {
        var restore = UiKit.GoldButton(TournamentSection.Build(list, "Restore", 120), "RestoreButton", "Восстановить рекорд",
            Anchor.Centre, Vector2.Zero, new(620, 110), 38);
        restore.Node.AddBehaviour<RestoreRecordController>()._button = restore;
    }
}

/// <summary>The top participants: their rows, the message when there are none, and the row template.</summary>
internal static class ParticipantsPrefab
{
    private const float Width = TournamentPopupScreen.Width;

    public static void Build(Node list)
    {
        // Height 0 is only a start: this column and the one for the rows both fit themselves to
        // their content, so the section grows with the number of participants.
        var section = UiKit.Node(list, "Participants", Anchor.TopLeft, Vector2.Zero, new(Width, 0));
        UiKit.Column(section, 0, fitContent: true);
        var controller = section.AddBehaviour<ParticipantsController>();

        var rows = UiKit.Node(section, "Rows", Anchor.TopLeft, Vector2.Zero, new(Width, 0));
        UiKit.Column(rows, 12, fitContent: true);
        var messageNode = UiKit.Node(section, "Message", Anchor.TopLeft, Vector2.Zero, new(Width, 90));
        var message = UiKit.Text(messageNode, TournamentPopupScreen.NoTournamentText, 36, Palette.Muted);

        // The template is a child of the section and not of Rows, so emptying the rows' container
        // leaves it alone.
        controller._row = ParticipantRow(section);
        controller._container = rows;
        controller._message = message;
    }

    private static Node ParticipantRow(Node section)
    {
        var row = UiKit.Node(section, "Row", Anchor.TopLeft, Vector2.Zero, new(Width, 96));
        UiKit.Rounded(row, Palette.Row, 22, raycast: false);
        // Own comes before the labels among the row's children, so its highlight lies behind the
        // text. It is off in the template, and the item gets it as the current user's background
        // to switch on.
        var own = UiKit.Fill(row, "Own");
        var ownImage = UiKit.Rounded(own, Palette.RowOwn, 22, raycast: false);
        ownImage.OutlineWidth = 3;
        ownImage.OutlineColor = Palette.Gold;
        own.SetActive(false);
        var item = row.AddBehaviour<ParticipantItem>();
        item._currentUserBg = own;
        item._place = UiKit.Label(row, "Place", "", 40, Anchor.Left, new(60, 0), new(90, 80), bold: true, color: Palette.Gold);
        item._nickname = UiKit.Label(row, "Nickname", "", 38, Anchor.Left, new(130, 0), new(460, 80), color: Palette.Secondary,
            align: TextAnchor.MiddleLeft);
        item._score = UiKit.Label(row, "Score", "", 40, Anchor.Right, new(-30, 0), new(260, 80), bold: true, color: Palette.Gold,
            align: TextAnchor.MiddleRight);
        // Switched off, so the template does not show as an empty row.
        row.SetActive(false);
        return row;
    }
}

/// <summary>The history: the player's best placing, the past tournaments' rows, their template and the waiting ring.</summary>
internal static class TournamentHistoryPrefab
{
    private const float Width = TournamentPopupScreen.Width;

    public static void Build(Node list)
    {
        var section = UiKit.Node(list, "History", Anchor.TopLeft, Vector2.Zero, new(Width, 0));
        UiKit.Column(section, 12, fitContent: true);
        var controller = section.AddBehaviour<TournamentHistoryController>();

        var record = UiKit.Node(section, "Record", Anchor.TopLeft, Vector2.Zero, new(Width, 130));
        var recordBack = UiKit.Rounded(record, Palette.Row, 22, raycast: false);
        recordBack.OutlineWidth = 3;
        recordBack.OutlineColor = Palette.Gold;
        controller._recordName = UiKit.Label(record, "Name", "", 36, Anchor.Top, new(0, 12), new(Width - 40, 56), color: Palette.Secondary);
        controller._recordPlace = UiKit.Label(record, "Place", "", 40, Anchor.Top, new(0, 64), new(Width - 40, 56), bold: true,
            color: Palette.Gold);

        var rows = UiKit.Node(section, "Rows", Anchor.TopLeft, Vector2.Zero, new(Width, 0));
        UiKit.Column(rows, 12, fitContent: true);
        // Unlike the participants' template, this one is passed on as its controller and not as a
        // Node.
        var row = HistoryRow(section);

        controller._rowsContainer = rows;
        controller._row = row;
        // The controller gets the whole 110-unit row and not the ring inside it, so switching it
        // off takes away both. It is left on here, so the history starts out waiting.
        var waiting = UiKit.Node(section, "Waiting", Anchor.TopLeft, Vector2.Zero, new(Width, 110));
        UiKit.Spinner(waiting, Anchor.Centre, Vector2.Zero, 96);
        controller._spinner = waiting;
    }

    private static TournamentHistoryItemController HistoryRow(Node section)
    {
        var row = UiKit.Node(section, "Row", Anchor.TopLeft, Vector2.Zero, new(Width, 150));
        UiKit.Rounded(row, Palette.Row, 22, raycast: false);
        var item = row.AddBehaviour<TournamentHistoryItemController>();
        item._tournamentName = UiKit.Label(row, "Name", "", 38, Anchor.TopLeft, new(30, 40), new(Width - 60, 56), bold: true,
            align: TextAnchor.MiddleLeft);
        // The pivot moves to the middle of the left edge, so y is the centre of the line: the
        // name, 56 high at 40, spans 12 to 68, and the prize, 50 high at 100, spans 75 to 125. The
        // winner does the same from the right edge.
        item._tournamentName.Node.Rect.Pivot = Anchor.Left;
        item._prize = UiKit.Label(row, "Prize", "", 32, Anchor.TopLeft, new(30, 100), new(430, 50), color: Palette.Gold,
            align: TextAnchor.MiddleLeft);
        item._prize.Node.Rect.Pivot = Anchor.Left;
        item._winner = UiKit.Label(row, "Winner", "", 32, Anchor.TopRight, new(-30, 100), new(430, 50), color: Palette.Secondary,
            align: TextAnchor.MiddleRight);
        item._winner.Node.Rect.Pivot = Anchor.Right;
        row.SetActive(false);
        return item;
    }
}
