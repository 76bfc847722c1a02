using Banknotes.Components;
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Banknotes.Gameplay;
using Banknotes.Screens.Art;
using Banknotes.Shell;

namespace Banknotes.Screens;

/// <summary>The start scene's title: the coin, the game's name, the line under it and a tilted banknote.</summary>
internal static class TitlePrefab
{
    public static void Build(Node root)
    {
        UiKit.Node(root, "Coin", Anchor.Top, new(0, 170), new(180, 180)).AddBehaviour<RawImage>().SetBytes(ArtPainter.Coin(180));
        UiKit.Text(UiKit.Node(root, "Title", Anchor.Top, new(0, 370), new(1000, 120)), "Банкноты", 96, Palette.Gold, bold: true);
        UiKit.Text(UiKit.Node(root, "Subtitle", Anchor.Top, new(0, 490), new(1000, 60)), "Свайпай купюры — богатей!", 40, Palette.Secondary);
        var note = UiKit.Node(root, "Banknote", Anchor.Top, new(0, 640), new(760, 360));
        note.Rect.LocalRotation = -4f;
        note.AddBehaviour<RawImage>().SetBytes(ArtPainter.Banknote(760, 360));
    }
}

/// <summary>The loading bar at the bottom, with the percentage over it and "Загрузка" under it.</summary>
internal static class LoaderPrefab
{
    public static Loader Build(Node root)
    {
        var bar = UiKit.Node(root, "Loader", Anchor.Bottom, new(0, -80), new(820, 48));
        var track = UiKit.Rounded(bar, Palette.PanelSolid, 24);
        track.OutlineWidth = 3;
        track.OutlineColor = Palette.Gold.WithAlpha(0.6f);

        var fill = UiKit.Rounded(UiKit.Fill(bar, "Fill", 6, 6, 6, 6), Palette.Gold, 18);
        fill.GradientBottom = Palette.GoldPressed;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var percent = UiKit.Text(UiKit.Node(bar, "Percent", Anchor.Top, new(0, -70), new(400, 60)), "0%", 40, Palette.Text, bold: true);
        UiKit.Text(UiKit.Node(bar, "Caption", Anchor.Bottom, new(0, 56), new(600, 44)), "Загрузка", 32, Palette.Muted);

        var loader = bar.AddBehaviour<Loader>();
        loader._fill = fill;
        loader._progress = percent;
        loader._countToAnimator = percent.Node.AddBehaviour<CountToAnimator>();
        return loader;
    }
}

/// <summary>The consent card: the welcome, the policy's summary, the consent toggle and the accept button.</summary>
internal sealed class ConsentPrefab
{
    public required Node Panel { get; init; }
    public required Toggle Checkbox { get; init; }
    public required Button Accept { get; init; }

    public static ConsentPrefab Build(Node root)
    {
        var panel = UiKit.Card(root, "PrivacyPolicy", Anchor.Top, new(0, 980), new(960, 620), outline: true);
        UiKit.Text(UiKit.Node(panel, "Title", Anchor.Top, new(0, 44), new(880, 70)), StartScreen.ConsentTitle, 56, Palette.Text, bold: true);
        var body = UiKit.Text(UiKit.Node(panel, "Body", Anchor.Top, new(0, 130), new(860, 200)), StartScreen.ConsentBody, 36, Palette.Secondary);
        body.WordWrap = true;
        body.Alignment = TextAnchor.UpperCenter;
        var toggle = ConsentTogglePrefab.Build(panel);
        var accept = UiKit.CardButton(panel, "Accept", StartScreen.AcceptText, Anchor.Bottom, new(0, -44), new(700, 116), 42);
        return new ConsentPrefab { Panel = panel, Checkbox = toggle, Accept = accept };
    }
}

/// <summary>The consent row: a gold check box and its text; the whole row is the tap target of the toggle.</summary>
internal static class ConsentTogglePrefab
{
    public static Toggle Build(Node panel)
    {
        var row = UiKit.Node(panel, "Consent", Anchor.Top, new(0, 336), new(860, 100));
        UiKit.Rounded(row, Color.White.WithAlpha(0.06f), 20);

        var box = UiKit.Node(row, "Box", Anchor.Left, new(20, 0), new(68, 68));
        var boxImage = UiKit.Rounded(box, Palette.PanelSolid, 16, raycast: false);
        boxImage.OutlineWidth = 4;
        boxImage.OutlineColor = Palette.Gold;
        var mark = UiKit.Fill(box, "CheckMark", 12, 12, 12, 12);
        UiKit.Rounded(mark, Palette.Gold, 8, raycast: false);

        var label = UiKit.Text(UiKit.Node(row, "Label", Anchor.Left, new(110, 0), new(730, 96)), StartScreen.ConsentToggleText, 34, Palette.Text);
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = true;

        var toggle = row.AddBehaviour<Toggle>();
        toggle.CheckMark = mark;
        // On from the start: a returning player's login goes through without a tap on it.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }
}

/// <summary>The developer login: the player-id field with the "Войти" button beside it.</summary>
internal sealed class DeveloperLoginPrefab
{
    public required InputField Input { get; init; }
    /// <summary>The login button; null while the developer login is off.</summary>
    public required Button? Button { get; init; }

    public static DeveloperLoginPrefab Build(Node root, bool enabled)
    {
        // The button is a child of the field, so hiding the field hides the whole developer login.
        var field = UiKit.Node(root, "DeveloperLogin", Anchor.Top, new(-180, 1632), new(600, 84));
        var fieldBg = UiKit.Rounded(field, Palette.PanelSolid, 24);
        fieldBg.OutlineWidth = 3;
        fieldBg.OutlineColor = Palette.Muted;
        var text = UiKit.Text(UiKit.Fill(field, "Text", 28, 0, 28, 0), "", 36, Palette.Text);
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholder = UiKit.Text(UiKit.Fill(field, "Placeholder", 28, 0, 28, 0), "ID игрока", 36, Palette.Muted);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        var input = field.AddBehaviour<InputField>();
        input.TextLabel = text;
        input.Placeholder = placeholder.Node;
        input.CharacterLimit = 32;

        var button = UiKit.CardButton(field, "OfflineLogin", "Войти", Anchor.Right, new(30, 0), new(330, 84), 36, pivot: Anchor.Left);

        field.SetActive(enabled);
        return new DeveloperLoginPrefab { Input = input, Button = enabled ? button : null };
    }
}

/// <summary>The sign-in error card with the restart button; scaled in when a sign-in fails.</summary>
internal static class ErrorsPrefab
{
    public static Node Build(Node root)
    {
        var panel = UiKit.Card(root, "Errors", Anchor.Top, new(0, 1040), new(920, 560), outline: true);
        panel.Rect.LocalScale = Vector2.Zero;

        var icon = UiKit.Node(panel, "Icon", Anchor.Top, new(0, 40), new(96, 96));
        UiKit.Rounded(icon, Palette.Danger, 48);
        UiKit.Text(UiKit.Fill(icon, "Mark"), "!", 64, Palette.Text, bold: true);

        UiKit.Text(UiKit.Node(panel, "Title", Anchor.Top, new(0, 160), new(860, 70)), "Не удалось войти", 56, Palette.Text, bold: true);
        var body = UiKit.Text(UiKit.Node(panel, "Body", Anchor.Top, new(0, 250), new(820, 120)),
            "Проверьте подключение к интернету и попробуйте ещё раз.", 36, Palette.Secondary);
        body.WordWrap = true;
        body.Alignment = TextAnchor.UpperCenter;

        var restart = UiKit.CardButton(panel, "Restart", "Перезапустить", Anchor.Bottom, new(0, -44), new(640, 112), 42);
        // The button takes the tap (one click handler per node), and hands it to the restart.
        var restartApp = restart.Node.AddBehaviour<RestartApp>();
        restart.OnClick.AddListener(restartApp.Restart);
        return panel;
    }
}

/// <summary>The full-screen container the gift page's web view is placed in.</summary>
internal static class GiftPagePrefab
{
    public static Node Build(Node root)
    {
        var container = UiKit.Fill(root, "GiftWebView");
        container.AddBehaviour<Image>().Color = Palette.PanelSolid;
        container.SetActive(false);
        return container;
    }
}

/// <summary>The guide's greeting: his picture (or, without one, a card), a spinner while it loads, the whole screen a tap target.</summary>
internal static class GreetingPrefab
{
    public static HelpBrolo Build(Node root)
    {
        var view = UiKit.Fill(root, "HelpBrolo");
        UiKit.Background(view);

        var picture = UiKit.Fill(view, "Picture").AddBehaviour<RawImage>();
        picture.PreserveRatio = true;
        picture.RaycastTarget = false;

        var spinner = UiKit.Node(view, "Spinner", Anchor.Centre, Vector2.Zero, new(120, 120));
        UiKit.Arc(spinner, 60);
        spinner.AddBehaviour<RotateObject>();

        // The whole screen is the tap target; the card at the bottom says so.
        var buttonNode = UiKit.Fill(view, "HelpButton");
        buttonNode.AddBehaviour<Image>().Color = Color.White.WithAlpha(0f);
        var button = buttonNode.AddBehaviour<Button>();
        button.Transition = Transition.None;

        var card = UiKit.Card(buttonNode, "Card", Anchor.Bottom, new(0, -120), new(900, 220), outline: true, raycast: false);
        UiKit.Text(UiKit.Node(card, "Hello", Anchor.Top, new(0, 40), new(860, 60)), "Привет! Я Броло, твой проводник.", 40, Palette.Text, bold: true);
        UiKit.Text(UiKit.Node(card, "Tap", Anchor.Top, new(0, 120), new(860, 56)), "Нажми, чтобы начать", 36, Palette.Gold);

        var help = view.AddBehaviour<HelpBrolo>();
        help.image = picture;
        help.spinner = spinner;
        help.helpBtn = button;
        help.noPicture = card;
        view.SetActive(false);
        return help;
    }
}

/// <summary>The red notice at the top while the device is offline.</summary>
internal static class OfflineNoticePrefab
{
    public static Node Build(Node root)
    {
        var notice = UiKit.Node(root, "Offline", Anchor.Top, new(0, 40), new(900, 96));
        UiKit.Rounded(notice, Palette.Danger, 28, raycast: false);
        UiKit.Text(UiKit.Fill(notice, "Text"), "Нет подключения к интернету", 36, Palette.Text, bold: true);
        notice.SetActive(false);
        return notice;
    }
}
