/*
 * Assembles the start scene under the given root and returns the AppStartup that receives its
 * parts. The prefabs each build one piece, and Build connects them by filling fields on
 * AppStartup. One SceneLoader is shared by the greeting and the startup, so both lead to the scene
 * named in the options. The consent texts are constants here and are read by the consent prefabs.
 */
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Gameplay;
using Banknotes.Shell;

namespace Banknotes.Screens;

/// <summary>
/// Builds the start scene: title, consent panel, developer login (when on), loading bar, error
/// panel, offline notice, gift page container and the guide's greeting.
/// </summary>
public static class StartScreen
{
    public const string SceneName = "Start";

    public const string ConsentTitle = "Добро пожаловать!";
    public const string ConsentBody =
        "Чтобы начать, примите политику конфиденциальности. Мы храним только ваш игровой прогресс и используем его, чтобы игра работала на всех ваших устройствах.";
    public const string ConsentToggleText = "Я принимаю политику конфиденциальности";
    public const string AcceptText = "Принять и играть";

    public static AppStartup Build(Node root, StartOptions options)
    {
        UiKit.Background(root);
        TitlePrefab.Build(root);

        var sceneLoader = root.AddBehaviour<SceneLoader>();
        sceneLoader.SceneName = options.GameSceneName;

        var loader = LoaderPrefab.Build(root);
        var consent = ConsentPrefab.Build(root);
        // With the developer login off, the field is still built but inactive, so Input is set
        // either way and only Button is null.
        var login = DeveloperLoginPrefab.Build(root, options.DeveloperLogin);
        var errors = ErrorsPrefab.Build(root);
        var giftPage = GiftPagePrefab.Build(root);
        var helpBrolo = GreetingPrefab.Build(root);
        helpBrolo._sceneLoader = sceneLoader;
        root.AddBehaviour<NetworkCheckerManager>().notification = OfflineNoticePrefab.Build(root);

        var startup = root.AddBehaviour<AppStartup>();
        startup.checkbox = consent.Checkbox;
        startup.acceptPrivatePolicyBtn = consent.Accept;
        startup.privacyPolicy = consent.Panel;
        startup.input = login.Input;
        startup.errors = errors;
        startup.loader = loader;
        startup._sceneLoader = sceneLoader;
        startup.helpBrolo = helpBrolo;
        startup.parentObject = giftPage;
        // Comes after AppStartup is created because the listener is its member; a null button
        // simply gets no listener.
        login.Button?.OnClick.AddListener(startup._offlineLogin);
        return startup;
    }
}
