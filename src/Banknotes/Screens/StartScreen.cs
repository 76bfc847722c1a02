using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Banknotes.Gameplay;
using Banknotes.Screens.Art;
using Banknotes.Shell;

namespace Banknotes.Screens;

/// <summary>
/// Builds the start scene: title, consent panel, developer login (when on), loading bar, error
/// panel, offline notice, gift page container and the guide's greeting.
/// </summary>
public static class StartScreen
{
    public const string SceneName = "Start";

    internal static readonly Color Gold = UiKit.Gold;
    internal static readonly Color GoldPressed = UiKit.GoldPressed;
    internal static readonly Color OnGold = UiKit.OnGold;
    internal static readonly Color PanelColor = UiKit.PanelColor;
    internal static readonly Color Secondary = UiKit.Secondary;
    internal static readonly Color Muted = UiKit.Muted;
    internal static readonly Color Danger = Color.FromHex("#e5484d");

    public const string ConsentTitle = "Добро пожаловать!";
    public const string ConsentBody =
        "Чтобы начать, примите политику конфиденциальности. Мы храним только ваш игровой прогресс и используем его, чтобы игра работала на всех ваших устройствах.";
    public const string ConsentToggleText = "Я принимаю политику конфиденциальности";
    public const string AcceptText = "Принять и играть";

    public static AppStartup Build(Node root, StartOptions options)
    {
        var background = root.AddBehaviour<Image>();
        background.Color = Color.FromHex("#0f3d2e");
        background.GradientBottom = Color.FromHex("#1f6b4a");

        BuildTitle(root);

        var sceneLoader = root.AddBehaviour<SceneLoader>();
        sceneLoader.SceneName = options.GameSceneName;

        var loader = BuildLoader(root);
        var (privacyPolicy, checkbox, accept) = BuildConsent(root);
        var (_, input, offlineButton) = BuildDeveloperLogin(root, options.DeveloperLogin);
        var errors = BuildErrors(root);

        var giftContainer = new Node("GiftWebView", root);
        giftContainer.Rect.Stretch();
        var giftBackground = giftContainer.AddBehaviour<Image>();
        giftBackground.Color = Color.FromHex("#0b2a20");
        giftContainer.SetActive(false);

        var helpBrolo = BuildGreeting(root, sceneLoader);
        BuildOfflineNotice(root);

        var startup = root.AddBehaviour<AppStartup>();
        startup.checkbox = checkbox;
        startup.acceptPrivatePolicyBtn = accept;
        startup.privacyPolicy = privacyPolicy;
        startup.input = input;
        startup.errors = errors;
        startup.loader = loader;
        startup._sceneLoader = sceneLoader;
        startup.helpBrolo = helpBrolo;
        startup.parentObject = giftContainer;
        offlineButton?.OnClick.AddListener(startup._offlineLogin);
        return startup;
    }

    private static void BuildTitle(Node root)
    {
        var coin = new Node("Coin", root);
        coin.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(180, 180), new Vector2(0.5f, 0f));
        coin.AddBehaviour<RawImage>().SetBytes(ArtPainter.Coin(180));

        var title = Text(root, "Title", "Банкноты", 96, Gold, bold: true);
        title.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 370), new Vector2(1000, 120), new Vector2(0.5f, 0f));

        var subtitle = Text(root, "Subtitle", "Свайпай купюры — богатей!", 40, Secondary);
        subtitle.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 490), new Vector2(1000, 60), new Vector2(0.5f, 0f));

        var note = new Node("Banknote", root);
        note.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 640), new Vector2(760, 360), new Vector2(0.5f, 0f));
        note.Rect.LocalRotation = -4f;
        note.AddBehaviour<RawImage>().SetBytes(ArtPainter.Banknote(760, 360));
    }

    private static Loader BuildLoader(Node root)
    {
        var bar = new Node("Loader", root);
        bar.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(820, 48), new Vector2(0.5f, 1f));
        var track = bar.AddBehaviour<Image>();
        track.Color = Color.FromHex("#0b2a20");
        track.CornerRadius = 24;
        track.OutlineWidth = 3;
        track.OutlineColor = Gold.WithAlpha(0.6f);

        var fillNode = new Node("Fill", bar);
        fillNode.Rect.Stretch(6, 6, 6, 6);
        var fill = fillNode.AddBehaviour<Image>();
        fill.Color = Gold;
        fill.GradientBottom = GoldPressed;
        fill.CornerRadius = 18;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var percent = Text(bar, "Percent", "0%", 40, Color.White, bold: true);
        percent.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, -70), new Vector2(400, 60), new Vector2(0.5f, 0f));

        var caption = Text(bar, "Caption", "Загрузка", 32, Muted);
        caption.Node.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, 56), new Vector2(600, 44), new Vector2(0.5f, 1f));

        var loader = bar.AddBehaviour<Loader>();
        loader._fill = fill;
        loader._progress = percent;
        loader._countToAnimator = percent.Node.AddBehaviour<CountToAnimator>();
        return loader;
    }

    private static (Node Panel, Toggle Checkbox, Button Accept) BuildConsent(Node root)
    {
        var panel = Panel(root, "PrivacyPolicy", new Vector2(0, 980), new Vector2(960, 620), outline: true);

        var title = Text(panel, "Title", ConsentTitle, 56, Color.White, bold: true);
        title.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(880, 70), new Vector2(0.5f, 0f));

        var body = Text(panel, "Body", ConsentBody, 36, Secondary);
        body.WordWrap = true;
        body.Alignment = TextAnchor.UpperCenter;
        body.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(860, 200), new Vector2(0.5f, 0f));

        // The whole row is the tap target of the toggle.
        var row = new Node("Consent", panel);
        row.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 336), new Vector2(860, 100), new Vector2(0.5f, 0f));
        var rowHit = row.AddBehaviour<Image>();
        rowHit.Color = Color.White.WithAlpha(0.06f);
        rowHit.CornerRadius = 20;

        var box = new Node("Box", row);
        box.Rect.Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(68, 68), new Vector2(0f, 0.5f));
        var boxImage = box.AddBehaviour<Image>();
        boxImage.Color = Color.FromHex("#0b2a20");
        boxImage.CornerRadius = 16;
        boxImage.OutlineWidth = 4;
        boxImage.OutlineColor = Gold;
        boxImage.RaycastTarget = false;

        var mark = new Node("CheckMark", box);
        mark.Rect.Stretch(12, 12, 12, 12);
        var markImage = mark.AddBehaviour<Image>();
        markImage.Color = Gold;
        markImage.CornerRadius = 8;
        markImage.RaycastTarget = false;

        var label = Text(row, "Label", ConsentToggleText, 34, Color.White);
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = true;
        label.Node.Rect.Place(new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(730, 96), new Vector2(0f, 0.5f));

        var toggle = row.AddBehaviour<Toggle>();
        toggle.CheckMark = mark;
        // On from the start: a returning player's login goes through without a tap on it.
        toggle.SetIsOnWithoutNotify(true);

        var accept = GoldButton(panel, "Accept", AcceptText, new Vector2(0, -44), new Vector2(700, 116), 42);
        accept.Node.Rect.AnchorMin = accept.Node.Rect.AnchorMax = new Vector2(0.5f, 1f);
        accept.Node.Rect.Pivot = new Vector2(0.5f, 1f);
        return (panel, toggle, accept);
    }

    private static (Node Node, InputField Input, Button? Button) BuildDeveloperLogin(Node root, bool enabled)
    {
        // The button is a child of the field, so hiding the field hides the whole developer login.
        var fieldNode = new Node("DeveloperLogin", root);
        fieldNode.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-180, 1632), new Vector2(600, 84), new Vector2(0.5f, 0f));
        var fieldBg = fieldNode.AddBehaviour<Image>();
        fieldBg.Color = Color.FromHex("#0b2a20");
        fieldBg.CornerRadius = 24;
        fieldBg.OutlineWidth = 3;
        fieldBg.OutlineColor = Muted;
        var text = Text(fieldNode, "Text", "", 36, Color.White);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Node.Rect.Stretch(28, 0, 28, 0);
        var placeholder = Text(fieldNode, "Placeholder", "ID игрока", 36, Muted);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Node.Rect.Stretch(28, 0, 28, 0);
        var input = fieldNode.AddBehaviour<InputField>();
        input.TextLabel = text;
        input.Placeholder = placeholder.Node;
        input.CharacterLimit = 32;

        var button = GoldButton(fieldNode, "OfflineLogin", "Войти", new Vector2(30, 0), new Vector2(330, 84), 36);
        button.Node.Rect.AnchorMin = button.Node.Rect.AnchorMax = new Vector2(1f, 0.5f);
        button.Node.Rect.Pivot = new Vector2(0f, 0.5f);

        fieldNode.SetActive(enabled);
        return (fieldNode, input, enabled ? button : null);
    }

    private static Node BuildErrors(Node root)
    {
        var panel = Panel(root, "Errors", new Vector2(0, 1040), new Vector2(920, 560), outline: true);
        panel.Rect.LocalScale = Vector2.Zero;

        var icon = new Node("Icon", panel);
        icon.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(96, 96), new Vector2(0.5f, 0f));
        var iconImage = icon.AddBehaviour<Image>();
        iconImage.Color = Danger;
        iconImage.CornerRadius = 48;
        var bang = Text(icon, "Mark", "!", 64, Color.White, bold: true);
        bang.Node.Rect.Stretch();

        var title = Text(panel, "Title", "Не удалось войти", 56, Color.White, bold: true);
        title.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(860, 70), new Vector2(0.5f, 0f));
        var body = Text(panel, "Body", "Проверьте подключение к интернету и попробуйте ещё раз.", 36, Secondary);
        body.WordWrap = true;
        body.Alignment = TextAnchor.UpperCenter;
        body.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(820, 120), new Vector2(0.5f, 0f));

        var restart = GoldButton(panel, "Restart", "Перезапустить", new Vector2(0, -44), new Vector2(640, 112), 42);
        restart.Node.Rect.AnchorMin = restart.Node.Rect.AnchorMax = restart.Node.Rect.Pivot = new Vector2(0.5f, 1f);
        // The button takes the tap (one click handler per node), and hands it to the restart.
        var restartApp = restart.Node.AddBehaviour<RestartApp>();
        restart.OnClick.AddListener(restartApp.Restart);
        return panel;
    }

    private static HelpBrolo BuildGreeting(Node root, SceneLoader sceneLoader)
    {
        var view = new Node("HelpBrolo", root);
        view.Rect.Stretch();
        var dim = view.AddBehaviour<Image>();
        dim.Color = Color.FromHex("#0f3d2e");
        dim.GradientBottom = Color.FromHex("#1f6b4a");

        var pictureNode = new Node("Picture", view);
        pictureNode.Rect.Stretch();
        var picture = pictureNode.AddBehaviour<RawImage>();
        picture.PreserveRatio = true;
        picture.RaycastTarget = false;

        var spinnerNode = new Node("Spinner", view);
        spinnerNode.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var spinner = spinnerNode.AddBehaviour<Image>();
        spinner.Color = Gold;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;
        spinner.CornerRadius = 60;
        spinnerNode.AddBehaviour<RotateObject>();

        // The whole screen is the tap target; the card at the bottom says so.
        var buttonNode = new Node("HelpButton", view);
        buttonNode.Rect.Stretch();
        var hit = buttonNode.AddBehaviour<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = buttonNode.AddBehaviour<Button>();
        button.Transition = Transition.None;

        var card = Panel(buttonNode, "Card", Vector2.Zero, new Vector2(900, 220), outline: true);
        card.Rect.AnchorMin = card.Rect.AnchorMax = card.Rect.Pivot = new Vector2(0.5f, 1f);
        card.Rect.AnchoredPosition = new Vector2(0, -120);
        card.GetBehaviour<Image>()!.RaycastTarget = false;
        var hello = Text(card, "Hello", "Привет! Я Броло, твой проводник.", 40, Color.White, bold: true);
        hello.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(860, 60), new Vector2(0.5f, 0f));
        var tap = Text(card, "Tap", "Нажми, чтобы начать", 36, Gold);
        tap.Node.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(860, 56), new Vector2(0.5f, 0f));

        var help = view.AddBehaviour<HelpBrolo>();
        help.image = picture;
        help.spinner = spinnerNode;
        help.helpBtn = button;
        help._sceneLoader = sceneLoader;
        help.noPicture = card;
        view.SetActive(false);
        return help;
    }

    private static void BuildOfflineNotice(Node root)
    {
        var notice = new Node("Offline", root);
        notice.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 96), new Vector2(0.5f, 0f));
        var bg = notice.AddBehaviour<Image>();
        bg.Color = Danger;
        bg.CornerRadius = 28;
        bg.RaycastTarget = false;
        var text = Text(notice, "Text", "Нет подключения к интернету", 36, Color.White, bold: true);
        text.Node.Rect.Stretch();
        notice.SetActive(false);
        root.AddBehaviour<NetworkCheckerManager>().notification = notice;
    }

    internal static Node Panel(Node parent, string name, Vector2 position, Vector2 size, bool outline)
    {
        var shadow = new Node(name + "Shadow", parent);
        var node = new Node(name, parent);
        node.Rect.Place(new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0f));
        UiKit.PanelOn(node, outline);
        // A soft shadow: a darker copy a little lower, drawn first; it follows the panel's scale.
        shadow.SetParent(node, worldPositionStays: false);
        shadow.SetAsFirstSibling();
        UiKit.ShadowOn(shadow, -6, 8, -6, -16);
        return node;
    }

    internal static Button GoldButton(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize)
    {
        var node = new Node(name, parent);
        node.Rect.Place(new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0f));

        UiKit.GoldEdge(node, Color.FromHex("#a87a10"));

        var face = new Node("Face", node);
        face.Rect.Stretch();
        var faceImage = face.AddBehaviour<Image>();
        faceImage.Color = Gold;
        faceImage.GradientBottom = Color.FromHex("#e8b22f");
        faceImage.CornerRadius = 24;
        faceImage.RaycastTarget = false;

        var label = Text(node, "Label", text, fontSize, OnGold, bold: true);
        label.Node.Rect.Stretch();

        var hit = node.AddBehaviour<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = node.AddBehaviour<Button>();
        button.TargetGraphic = faceImage;
        button.PressedColor = Color.FromHex("#e0c9a0");
        return button;
    }

    internal static Label Text(Node parent, string name, string text, float size, Color color, bool bold = false)
    {
        return UiKit.TextOn(new Node(name, parent), text, size, color, bold);
    }
}
